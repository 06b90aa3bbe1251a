using System;
using System.Collections.Generic;
using Engine;
using Network;

/// <summary>
/// Pairs the downloaded images into teams (a logo and its livery, named as the logo with "_car"), shows one
/// button per team, and makes the picked team's livery the player's.
/// </summary>
[Needs(typeof(Image))]
public class TeamPicker : Script
{
    public const string CarTextureNameFormat = "{0}_car";

    /// <summary>Raised with the chosen livery on every pick.</summary>
    public static event Action<Texture>? OnTeamPicked;

    public LayoutGroup? layoutGroup;
    public Template? teamPickerItemPrefab;
    /// <summary>Run after every pick, after <see cref="OnTeamPicked"/>.</summary>
    public List<Action> teamPickerItemEvents = new();
    public bool useTextureDownloaderSingleton;
    public TextureDownloader? textureDownloader;

    readonly List<KeyValuePair<Texture, Texture>> _teamTextures = new();
    Image? _image;
    TextureDownloader? _subscribed;

    protected override void Created()
    {
        _image = GetComponent<Image>();
        if (useTextureDownloaderSingleton) textureDownloader = TextureDownloaderSingleton.Instance;
    }

    protected override void WhenEnabled()
    {
        InstantiateTeams();
        if (textureDownloader != null)
        {
            _subscribed = textureDownloader;
            _subscribed.OnTexturesLoaded += OnTexturesLoaded;
        }
    }

    protected override void WhenDisabled()
    {
        DestroyTeams();
        if (_subscribed != null) _subscribed.OnTexturesLoaded -= OnTexturesLoaded;
        _subscribed = null;
    }

    void OnTexturesLoaded()
    {
        DestroyTeams();
        InstantiateTeams();
    }

    void UpdateTextures()
    {
        _teamTextures.Clear();
        var all = IsAlive(textureDownloader) ? textureDownloader!.Textures : new List<Texture>();
        _teamTextures.AddRange(PairTeams(all));
    }

    /// <summary>
    /// The teams among <paramref name="all"/>: each logo (a name not ending with "_car") with the first texture named
    /// as the logo with "_car", in logo order. A logo without one is left out with a warning.
    /// </summary>
    public static List<KeyValuePair<Texture, Texture>> PairTeams(IReadOnlyList<Texture> all)
    {
        string suffix = string.Format(CarTextureNameFormat, "");
        var teams = new List<KeyValuePair<Texture, Texture>>();
        foreach (var logo in all)
        {
            if (!IsAlive(logo) || logo.Name.EndsWith(suffix, StringComparison.OrdinalIgnoreCase)) continue;
            string expected = string.Format(CarTextureNameFormat, logo.Name);
            Texture? livery = null;
            foreach (var t in all)
                if (IsAlive(t) && string.Equals(t.Name, expected, StringComparison.OrdinalIgnoreCase)) { livery = t; break; }
            if (livery == null)
            {
                Log.Warning("Could not find car texture for " + logo.Name + ". The name should be " + expected);
                continue;
            }
            int at = teams.FindIndex(p => ReferenceEquals(p.Key, logo));
            if (at >= 0) teams[at] = new(logo, livery);
            else teams.Add(new(logo, livery));
        }
        return teams;
    }

    void InstantiateTeams()
    {
        UpdateTextures();
        if (_image != null) _image.Enabled = _teamTextures.Count > 0;
        if (_teamTextures.Count == 0) return;
        var liveries = _teamTextures.ConvertAll(p => p.Value);
        for (int i = 0; i < _teamTextures.Count; i++)
        {
            var (logo, livery) = (_teamTextures[i].Key, _teamTextures[i].Value);
            if (teamPickerItemPrefab != null && layoutGroup != null)
            {
                var item = teamPickerItemPrefab.Spawn(layoutGroup.Transform).GetComponent<TeamPickerItem>();
                item?.SetUp(() =>
                {
                    PickTeam(livery);
                    foreach (var a in teamPickerItemEvents) a();
                }, logo);
            }
            if (i == 0) PlayerCustomSettings.SetCurrentTexture(livery, liveries);
        }
    }

    void DestroyTeams()
    {
        if (layoutGroup == null || !IsAlive(layoutGroup)) return;
        var t = layoutGroup.Transform;
        for (int i = 0; i < t.ChildCount; i++) Destroy(t.GetChild(i).Entity);
    }

    void PickTeam(Texture livery)
    {
        PlayerCustomSettings.SetCurrentTexture(livery, _teamTextures.ConvertAll(p => p.Value));
        var handlers = OnTeamPicked;
        handlers?.Invoke(livery);
    }
}
