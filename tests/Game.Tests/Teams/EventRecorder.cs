using System.Collections.Generic;
using Network;

namespace Game.Tests.Teams;

/// <summary>Records a downloader's events in the order they come, as one list of readable lines.</summary>
public sealed class EventRecorder
{
    public readonly List<string> Lines = new();
    public readonly List<TextureDownloader.Error> Errors = new();
    public int Loaded;

    public EventRecorder(TextureDownloader d)
    {
        d.OnLog += text => Lines.Add("log: " + text);
        d.OnError += e => { Errors.Add(e); Lines.Add("error: " + e.ErrorType); };
        d.OnTexturesLoaded += () => { Loaded++; Lines.Add("loaded"); };
    }
}
