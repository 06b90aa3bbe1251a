using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Ostrova;

/// <summary>
/// The race director: creates the cars, holds them on the grid, runs the start sequence and the release,
/// and writes the race HUD every frame. Standings and the finish live in the other part of this class.
/// </summary>
public partial class Race_Manager : Script
{
    public int levelID;
    public bool showLocalPosition;
    public float timeScale = 1;
    public int counterNumbers = 3;
    public int totalLaps = 3;
    public Entity? startCounter;
    public Entity? startUI;
    public Entity? raceUI;
    public Entity? raceFinishUI;
    public Entity? positionUI;
    public Entity? mobileControls;
    public Key startKey = Key.F;
    public Label? playerInfo;
    public Label? lapInfo;
    public Label?[] racerInfo = System.Array.Empty<Label?>();
    public List<Racer_Position> positions = new();
    public List<Racer_Position> sortedPositions = new();
    public string[] racerNames = System.Array.Empty<string>();
    public Template[] playerPrefabs = System.Array.Empty<Template>();
    public Template?[] racerPrefabs = System.Array.Empty<Template?>();
    public Transform?[] spawnPositions = System.Array.Empty<Transform?>();
    public Car_Position?[] carPositions = System.Array.Empty<Car_Position?>();
    public Car_Position? playerPosition;
    public bool dontGetKey;
    public string playerName = "Player";
    public bool canStart;

    // what the HUD labels were last given, so unchanged texts are not rebuilt every frame
    int _shownPlace = -1, _shownCars = -1, _shownLap = -1, _shownTotalLaps = -1;
    string?[] _shownRows = System.Array.Empty<string?>();

    protected override void StartUp() => RunSequence(StartUpSequence());

    IEnumerator StartUpSequence()
    {
        Clock.TimeScale = timeScale;
        int fps = Prefs.GetInt("Target FPS");
        if (fps > 25) App.FrameRateCap = fps;

        startUI?.SetActive(false);
        raceUI?.SetActive(false);
        mobileControls?.SetActive(false);

        var counter = Scene.FindFirst<Start_Counter>();
        if (counter != null) counter.timeScale = timeScale;

        CreateCars();

        var player = Scene.FindTagged("Player");
        var playerCp = player?.GetComponent<Car_Position>();
        if (playerCp != null)
        {
            playerName = playerCp.RacerName;
            playerPosition = playerCp;
        }
        else Log.Error("Race_Manager: no car tagged \"Player\" with a Car_Position");

        startCounter = counter?.Entity;
        var playerController = player?.GetComponent<LumoCarController>();
        if (playerController != null) playerController.Clutch = true;
        var input = Scene.FindFirst<InputSystem>();
        if (input != null) input.canControl = false;

        yield return Wait.Seconds(timeScale * 3);

        startUI?.SetActive(true);
        canStart = true;
        Update_Positions_Display();
    }

    void CreateCars()
    {
        if (racerPrefabs.Length > 0)
        {
            int carId = Prefs.GetInt("CarID");
            if (carId >= 0 && carId < playerPrefabs.Length) racerPrefabs[0] = playerPrefabs[carId];
            else if (playerPrefabs.Length > 0)
            {
                Log.Warning($"Race_Manager: stored car {carId} does not exist, using car 0");
                racerPrefabs[0] = playerPrefabs[0];
            }
            else Log.Error("Race_Manager: no player cars to choose from");
        }

        int n = racerPrefabs.Length;
        if (spawnPositions.Length < n)
        {
            Log.Error($"Race_Manager: {n} racers but only {spawnPositions.Length} spawn points; the rest stay out");
            n = spawnPositions.Length;
        }
        carPositions = new Car_Position?[n];
        racerNames = new string[n];
        for (int i = 0; i < n; i++)
        {
            var template = racerPrefabs[i];
            var spawn = spawnPositions[i];
            string name = template?.Name ?? "Racer " + i.ToString(CultureInfo.InvariantCulture);
            if (template != null && spawn != null)
            {
                var car = template.Spawn(spawn.Position, spawn.Rotation);
                var cp = car.GetComponent<Car_Position>();
                var ai = car.GetComponent<Car_AI>();
                if (cp != null)
                {
                    cp.displayPosition = false;
                    cp.RacerID = i;
                    name = cp.RacerName;
                }
                else Log.Error($"Race_Manager: car '{car.Name}' has no Car_Position");
                if (ai != null) ai.raceStarted = false;
                carPositions[i] = cp;
            }
            else Log.Error($"Race_Manager: racer {i} has no template or no spawn point");
            racerNames[i] = name;
            var entry = new Racer_Position { Name = name, Position = 0, RacerID = i };
            positions.Add(entry);
            sortedPositions.Add(entry);
        }
    }

    /// <summary>Bound to the start panel's button: requests the start once.</summary>
    public void StartRace_Button() => RequestStart();

    /// <summary>Bound in the scene; shares the once-only guard of the start key and button.</summary>
    public void StartRace() => RequestStart();

    void RequestStart()
    {
        if (dontGetKey) return;
        dontGetKey = true;
        RunSequence(StartRaceDelay());
    }

    protected override void EveryFrame()
    {
        if (!dontGetKey && canStart && Input.WasPressed(startKey)) RequestStart();
        if (_awardPending) AwardFinish();
        UpdateHud();
    }

    IEnumerator StartRaceDelay()
    {
        var input = Scene.FindFirst<InputSystem>();
        if (input != null) input.canControl = true;
        startUI?.SetActive(false);
        raceUI?.SetActive(true);
        var ownInput = GetComponentInDescendants<InputSystem>();
        mobileControls?.SetActive(ownInput != null && ownInput.controlType == InputType.Mobile);
        positionUI?.SetActive(Prefs.GetInt("ShowPositionUI") == 3);

        yield return Wait.Seconds(1);

        var counter = Scene.FindFirst<Start_Counter>();
        if (counter != null) counter.StartCounter();
        else Log.Warning("Race_Manager: no Start_Counter in the scene, the cars are released without a countdown");

        yield return Wait.Seconds(timeScale * counterNumbers);

        Release();

        var player = Scene.FindTagged("Player");
        var playerController = player?.GetComponent<LumoCarController>();
        yield return Wait.Seconds(playerController != null ? playerController.startDuration : 0);
        if (playerController != null) playerController.shaking = false;

        yield return Wait.Seconds(1);
        foreach (var ai in Scene.FindAll<Car_AI>()) ai.canReverseCheck = true;
    }

    void Release()
    {
        foreach (var ai in Scene.FindAll<Car_AI>())
        {
            ai.raceStarted = true;
            var vc = ai.GetComponent<LumoCarController>();
            if (vc != null) vc.Clutch = false;
        }

        var player = Scene.FindTagged("Player");
        if (player != null)
        {
            var vc = player.GetComponent<LumoCarController>();
            var audio = player.GetComponent<LumoCarAudio>();
            if (vc != null) vc.Clutch = false;
            if (audio != null)
            {
                audio.stopRandom = true;
                if (vc != null && vc.throttleInput > 0.6f) audio.RunSequence(audio.StartSkid());
            }
        }

        foreach (var racer in Scene.FindAllTagged("Racer"))
        {
            var audio = racer.GetComponent<LumoCarAudio>();
            if (audio != null) audio.RunSequence(audio.StartSkid());
        }

        var pause = Scene.FindFirst<Pause_Menu>();
        if (pause != null) pause.raceIsStarted = true;
        var nitro = Scene.FindFirst<Nitro_Feature>();
        if (nitro != null) nitro.raceIsStarted = true;
        foreach (var rn in Scene.FindAll<Racer_Nitro>()) rn.raceIsStarted = true;
    }

    void UpdateHud()
    {
        if (playerInfo != null)
        {
            int place = playerPosition != null ? playerPosition.currentPosition + 1 : 0;
            if (place != _shownPlace || carPositions.Length != _shownCars)
            {
                _shownPlace = place;
                _shownCars = carPositions.Length;
                playerInfo.Text = "Pos : " + place.ToString(CultureInfo.InvariantCulture) + " / " +
                                  carPositions.Length.ToString(CultureInfo.InvariantCulture);
            }
        }
        else Log.Warning("Please add -Position Info- text object in the -Race Manager- component");

        if (lapInfo != null)
        {
            int lap = playerPosition != null ? playerPosition.currentLap : 0;
            if (lap < 1) lap = 1;
            if (lap != _shownLap || totalLaps != _shownTotalLaps)
            {
                _shownLap = lap;
                _shownTotalLaps = totalLaps;
                lapInfo.Text = "Lap : " + lap.ToString(CultureInfo.InvariantCulture) + " / " +
                               totalLaps.ToString(CultureInfo.InvariantCulture);
            }
        }
        else Log.Warning("Please add -Lap Info- text object in the -Race Manager- component");

        if (_shownRows.Length != racerInfo.Length) _shownRows = new string?[racerInfo.Length];
        for (int i = 0; i < racerInfo.Length; i++)
        {
            var label = racerInfo[i];
            if (label == null || i >= sortedPositions.Count) continue;
            string name = sortedPositions[i].Name;
            if (ReferenceEquals(_shownRows[i], name)) continue;
            _shownRows[i] = name;
            label.Text = "   " + (i + 1).ToString(CultureInfo.InvariantCulture) + "   |   " + name;
        }
    }
}
