using Content.Cars;
using Content.Tracks;
using Engine;
using Ostrova;
using Vennel.Rendering;

namespace Content;

/// <summary>Puts a race scene together: the built track, the race screen, the race director and its cars.</summary>
public static class RaceScene
{
    public const int Laps = 3;

    /// <summary>The scene names, by track index (the track list names its races the same way).</summary>
    public static readonly string[] SceneNames = { "Track0", "Track1", "Track2", "Track3" };

    /// <summary>Cars on the grid, the player's among them (a benchmark option); null for a full grid.</summary>
    public static int? CarCount { get; set; }

    public static Race_Manager Build(TrackDesign design, int levelID, string title)
    {
        // the team textures first: billboards and cars find the downloader as they are built
        TeamTexturesSetup.AddTo();
        var trackRoot = new Entity("Track");
        var track = TrackDressing.Build(design, trackRoot.Transform);
        TeamBillboards.Dress(trackRoot.Transform);
        var cameras = CameraRig.Build(track.path);
        // a light haze over the far end of the circuit, with the place markers setting
        cameras.mainCamera.AddComponent<CameraFog>(f => { f.StartDistance = 80f; f.EndDistance = 1200f; });
        cameras.mainCamera.AddComponent<CameraFog_Settings>();
        AddEffects();
        AddSkidMarks();

        var ui = RaceUI.Build(null, title, Laps);
        Menus.PausePanel.Build();
        new Entity("Scene Settings").AddComponent<Load_Settings>();

        var director = new Entity("Race Manager");
        var manager = director.AddComponent<Race_Manager>(m =>
        {
            m.levelID = levelID;
            m.totalLaps = Laps;
            m.startUI = ui.startUI;
            m.raceUI = ui.raceUI;
            m.raceFinishUI = ui.startUI;
            m.positionUI = ui.positionUI;
            m.playerInfo = ui.playerInfo;
            m.lapInfo = ui.lapInfo;
            m.racerInfo = ui.racerInfo;
            m.playerPrefabs = RaceCars.Player;
            m.racerPrefabs = Grid();
            m.spawnPositions = track.spawnPoints;
        });
        ui.startButton.Clicked.AddListener(manager.StartRace_Button);
        director.AddComponent<RaceLiveries>();
        RaceControlsUI.Build(director, ui.raceUI.Transform);
        return manager;
    }

    /// <summary>
    /// The scene's post-processing volume. Its profile holds the stack's screen-space reflections and the stochastic
    /// ones, both switched off (the cameras draw forward by default); the settings screen's reflection modes switch
    /// the records of this profile.
    /// </summary>
    internal static EffectVolume AddEffects()
    {
        var volume = new Entity("Post-processing Volume").AddComponent<EffectVolume>();
        volume.Profile.Name = "Race";
        volume.Profile.Add<SimpleReflections>();
        var stochastic = volume.Profile.Add<StochasticReflections>();
        // Off until reflection mode 2 switches it on. Rays from every surface at least as smooth as the tarmac
        // (smoothness 0.2 and up: the road, its lines, barriers, the car paint, glass and chrome), so the grass and
        // verges cost nothing; twice the strength, as the road's low reflectance would otherwise show its
        // reflections of the cars only faintly; depth tolerance for a scene seen from metres away. A race moves too
        // fast to show a second bounce, the finer blur or blurred levels of the rays' colour (the temporal step and
        // the blur smooth them), so those are left out for the frame time; 40 steps of the pyramid walk reach across
        // the screen and find the cars mirrored in the road.
        stochastic.intensity.Value = 2f;
        stochastic.thickness.Value = 0.5f;
        stochastic.smoothnessRange.Value = 0.8f;
        stochastic.rayDistance.Value = 40;
        stochastic.useMipMap.Value = false;
        stochastic.multipleBounces.Value = false;
        stochastic.highQualityBlur.Value = false;
        return volume;
    }

    static Template?[] Grid()
    {
        var grid = RaceCars.Grid();
        if (CarCount is not int n || n >= grid.Length) return grid;
        return grid[..System.Math.Max(1, n)];
    }

    /// <summary>The layer every car's wheels lay their skid marks on; without it the wheels neither mark nor sound.</summary>
    internal static void AddSkidMarks()
    {
        var marks = new Entity("Skidmarks");
        marks.AddComponent<MeshSource>();
        marks.AddComponent<MeshDrawer>(r => { r.Material = CarMaterials.SkidMarks; r.CastShadows = ShadowCasting.Off; });
        marks.AddComponent<Skidmarks_Manager>();
    }
}
