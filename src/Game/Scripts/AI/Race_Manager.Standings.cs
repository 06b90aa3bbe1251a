using System.Globalization;
using Engine;

namespace Ostrova;

public partial class Race_Manager
{
    /// <summary>One standings entry; the same object sits in <see cref="positions"/> and <see cref="sortedPositions"/>.</summary>
    public class Racer_Position
    {
        public string Name = "";
        /// <summary>The last progress key as a 32-bit float.</summary>
        public float Position;
        /// <summary>The same key at full precision: the float cannot tell cars apart within a few metres.</summary>
        public double ExactPosition;
        public int RacerID;
    }

    /// <summary>True once the player's race has finished.</summary>
    public bool raceFinished { get; private set; }

    // the player has finished and the award is still to be given
    bool _awardPending;

    /// <summary>A car's progress report: its key text is parsed, the standings re-sorted and the markers moved.</summary>
    public void Update_Position(int racerID, string totalPoints)
    {
        if (racerID < 0 || racerID >= positions.Count) return;
        if (!double.TryParse(totalPoints, NumberStyles.Float, CultureInfo.InvariantCulture, out double exact))
        {
            Log.Warning($"Race_Manager: racer {racerID} reported an unreadable progress key '{totalPoints}'");
            return;
        }
        var entry = positions[racerID];
        entry.Position = float.Parse(totalPoints, NumberStyles.Float, CultureInfo.InvariantCulture);
        entry.ExactPosition = exact;

        SortStandings();

        for (int i = 0; i < sortedPositions.Count; i++)
        {
            var e = sortedPositions[i];
            if (playerPosition != null && e.RacerID == playerPosition.RacerID) playerPosition.currentPosition = i;
            if (e.RacerID < carPositions.Length) carPositions[e.RacerID]?.Update_Position(i);
        }
    }

    // Best first; equal keys put the higher racer number first. Insertion sort in place: a handful of
    // racers, re-sorted on every report, and nothing allocated.
    void SortStandings()
    {
        if (sortedPositions.Count != positions.Count)
        {
            sortedPositions.Clear();
            sortedPositions.AddRange(positions);
        }
        for (int i = 1; i < sortedPositions.Count; i++)
        {
            var e = sortedPositions[i];
            int j = i - 1;
            while (j >= 0 && Ahead(e, sortedPositions[j]))
            {
                sortedPositions[j + 1] = sortedPositions[j];
                j--;
            }
            sortedPositions[j + 1] = e;
        }
    }

    static bool Ahead(Racer_Position a, Racer_Position b) =>
        a.ExactPosition > b.ExactPosition || (a.ExactPosition == b.ExactPosition && a.RacerID > b.RacerID);

    Start_Finish_UI? FinishUI => startUI != null ? startUI.GetComponent<Start_Finish_UI>() : null;

    /// <summary>Fills the driver rows and the score text of the start and finish panel.</summary>
    public void Update_Positions_Display()
    {
        var ui = FinishUI;
        if (ui == null) return;
        for (int i = 0; i < ui.positions.Length; i++)
        {
            if (i >= sortedPositions.Count || i >= ui.driversName.Length) continue;
            var label = ui.driversName[i];
            if (label != null) label.Text = sortedPositions[i].Name;
        }
        if (ui.totalScores != null)
            ui.totalScores.Text = "Total Scores : " + Prefs.GetInt("TotalScores").ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Ends the race for the player (once): the AI takes the car, the finish panel shows, the award is stored.</summary>
    public void Finish_Race()
    {
        if (raceFinished) return;
        raceFinished = true;

        var player = Scene.FindTagged("Player");
        if (player != null)
        {
            // the AI never touches the hand brake, so let go of it before it takes over
            var vc = player.GetComponent<LumoCarController>();
            vc?.Move(vc.throttleInput, vc.steerInput, false);
            var ai = player.GetComponent<Car_AI>();
            if (ai != null) ai.Enabled = true;
        }
        var input = Scene.FindFirst<InputSystem>();
        if (input != null) input.canControl = false;
        Scene.FindFirst<CameraSwitch>()?.SelectCamera(0);
        raceFinishUI?.SetActive(true);

        var ui = FinishUI;
        ui?.finishRaceMenu?.SetActive(true);
        ui?.startButton?.SetActive(false);
        ui?.raceUI?.SetActive(false);
        mobileControls?.SetActive(false);

        // the place is read in this frame's update, once every crossing of this frame's physics steps is in
        _awardPending = true;
    }

    /// <summary>
    /// Settles the standings and gives the award of the player's place. Every car reports afresh first: the last
    /// reports are up to an interval old, and a rival that crossed the line just before the player (since its last
    /// report, or in the same physics step) would otherwise still rank by where it was then.
    /// </summary>
    void AwardFinish()
    {
        _awardPending = false;
        foreach (var car in carPositions)
            if (car != null && IsAlive(car)) car.Report();

        var ui = FinishUI;
        Update_Positions_Display();

        int place = 3;
        for (int i = 0; i < 3 && i < sortedPositions.Count; i++)
            if (sortedPositions[i].Name == playerName) { place = i; break; }

        if (ui != null)
        {
            ui.Update_Award(place, levelID);
            if (ui.totalScores != null)
                ui.totalScores.Text = "Total Scores : " + Prefs.GetInt("TotalScores").ToString(CultureInfo.InvariantCulture);
        }
    }
}
