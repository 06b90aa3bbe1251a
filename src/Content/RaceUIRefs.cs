using System;
using Engine;
using Ostrova;

namespace Content;

/// <summary>The widgets of a race screen that the race director and the countdown are wired to.</summary>
public sealed class RaceUIRefs
{
    public Canvas canvas = null!;
    public Entity raceUI = null!;
    public Entity positionUI = null!;
    public Entity startUI = null!;
    public Start_Finish_UI startFinish = null!;
    public Button startButton = null!;
    public Label playerInfo = null!;
    public Label lapInfo = null!;
    public Label[] racerInfo = Array.Empty<Label>();
    public Start_Counter counter = null!;
}
