using System.Globalization;
using System.Linq;
using System.Numerics;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Race;

public class StandingsTests : RaceTest
{
    /// <summary>A three-car race whose cars have stopped reporting, so the test feeds the reports.</summary>
    MiniRace Quiet(int racers = 3)
    {
        var race = MiniRace.Build(racers: racers);
        Frame();
        foreach (var cp in race.manager.carPositions) cp!.nextCheckpoint = null;
        return race;
    }

    static int[] Order(MiniRace race) => race.manager.sortedPositions.Select(p => p.RacerID).ToArray();

    [Theory]
    [InlineData(1, 5, 123.46f, "0100599876.54")]
    [InlineData(0, 0, 40f, "0000099960")]
    [InlineData(12, 7, 0.5f, "1200799999.5")]
    [InlineData(3, 7, 1000f, "0300799000")]
    [InlineData(0, 0, 0f, "0000099999.99")]          // a car on the checkpoint: the distance is clamped up to 0.01
    [InlineData(2, 1, 250000f, "0200110000.01")]     // far away: clamped to 89999.99 so the term keeps five digits
    public void The_progress_key_text_is_the_same_under_a_decimal_comma_culture(int lap, int checkpoint, float distance, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(expected, Car_Position.ProgressKey(lap, checkpoint, distance));

            var race = Quiet(1);
            race.manager.Update_Position(0, expected);
            double exact = double.Parse(expected, CultureInfo.InvariantCulture);
            Assert.Equal((float)exact, race.manager.positions[0].Position);
            Assert.Equal(exact, race.manager.positions[0].ExactPosition);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Cars_report_their_key_every_tenth_of_a_second_once_they_have_a_checkpoint_to_head_for()
    {
        var race = MiniRace.Build(racers: 2);
        Frame();
        var car = race.CarPosition(1);
        var other = race.CarPosition(0);
        other.nextCheckpoint = null;
        Assert.Null(car.totalPoints);
        RunUntil(0.12f);
        // racer 1 waits at (3, 0, -8); checkpoint 0 is at (0, 0, 20)
        float d = Vector3.Distance(new Vector3(3, 0, -8), new Vector3(0, 0, 20));
        Assert.Equal(d, car.nextCheckpointDistance, 3);
        Assert.Equal(Car_Position.ProgressKey(0, 0, d), car.totalPoints);
        Assert.Null(other.totalPoints);
        Assert.Equal(0f, race.manager.positions[0].Position);
        Assert.Equal(new[] { 1, 0 }, Order(race));

        car.Transform.Position = new Vector3(0, 0, 10);
        car.currentLap = 1;
        car.currentCheckpoint = 0;
        RunUntil(0.25f);
        Assert.Equal("0100099990", car.totalPoints);
        Assert.Equal(100099990f, race.manager.positions[1].Position);
    }

    [Fact]
    public void Before_any_report_the_standings_are_in_racer_order()
    {
        var race = Quiet(4);
        Assert.Equal(new[] { 0, 1, 2, 3 }, Order(race));
        Assert.All(race.manager.positions, p => Assert.Equal(0f, p.Position));
    }

    [Fact]
    public void Equal_keys_rank_the_higher_racer_number_first()
    {
        var race = Quiet();
        race.manager.Update_Position(0, "0000099960");
        race.manager.Update_Position(2, "0000099960");
        race.manager.Update_Position(1, "0000099950");
        Assert.Equal(new[] { 2, 0, 1 }, Order(race));
        for (int i = 0; i < 3; i++) Assert.Same(race.manager.positions[Order(race)[i]], race.manager.sortedPositions[i]);
    }

    [Fact]
    public void A_lap_ahead_beats_any_distance_and_a_later_checkpoint_beats_a_nearer_car()
    {
        var race = Quiet();
        race.manager.Update_Position(0, Car_Position.ProgressKey(0, 3, 0.01f));
        race.manager.Update_Position(1, Car_Position.ProgressKey(1, 0, 5000));
        race.manager.Update_Position(2, Car_Position.ProgressKey(0, 2, 1));
        Assert.Equal(new[] { 1, 0, 2 }, Order(race));
    }

    [Fact]
    public void Cars_a_few_metres_apart_on_the_same_lap_and_checkpoint_are_told_apart()
    {
        // the 32-bit keys of cars 1 and 3 units from the next checkpoint are equal, 5 units is one step lower;
        // the standings follow the exact key, so the car nearest the checkpoint leads
        var race = Quiet();
        race.manager.Update_Position(2, Car_Position.ProgressKey(1, 2, 5));
        race.manager.Update_Position(1, Car_Position.ProgressKey(1, 2, 3));
        race.manager.Update_Position(0, Car_Position.ProgressKey(1, 2, 1));
        Assert.Equal(100300000f, race.manager.positions[0].Position);
        Assert.Equal(100300000f, race.manager.positions[1].Position);
        Assert.Equal(100299992f, race.manager.positions[2].Position);
        Assert.Equal(new[] { 0, 1, 2 }, Order(race));
    }

    [Fact]
    public void Only_the_players_place_is_written_and_it_follows_the_players_entry()
    {
        var race = Quiet();
        var player = race.CarPosition(0);
        race.manager.Update_Position(0, "0000099950");
        Assert.Equal(0, player.currentPosition);
        race.manager.Update_Position(1, "0000099990");
        Assert.Equal(1, player.currentPosition);
        race.manager.Update_Position(2, "0000099995");
        Assert.Equal(2, player.currentPosition);
        race.manager.Update_Position(0, "0100099000");
        Assert.Equal(0, player.currentPosition);
        Assert.Equal(0, race.CarPosition(1).currentPosition);
        Assert.Equal(0, race.CarPosition(2).currentPosition);
        Frame();
        Assert.Equal("Pos : 1 / 3", race.playerInfo.Text);
        Assert.Equal("   2   |   Racer 2", race.racerInfo[1].Text);
    }

    [Fact]
    public void A_report_with_an_unreadable_key_changes_nothing()
    {
        var race = Quiet();
        race.manager.Update_Position(1, "0000099990");
        race.manager.Update_Position(1, "garbage");
        race.manager.Update_Position(7, "0000099999");
        Assert.Equal(99990f, race.manager.positions[1].Position);
        Assert.Equal(new[] { 1, 2, 0 }, Order(race));
        Assert.Equal(1, Count(LogLevel.Warning, "unreadable progress key"));
    }

    static int[] Shown(Car_Position cp) =>
        Enumerable.Range(0, cp.localPositions.Length).Where(i => cp.localPositions[i]!.IsActive).ToArray();

    [Fact]
    public void Markers_show_only_the_cars_place_and_only_when_markers_are_on()
    {
        var race = Quiet();
        race.manager.Update_Position(2, "0000099990");
        Assert.All(race.manager.carPositions, cp => Assert.Empty(Shown(cp!)));

        foreach (var cp in race.manager.carPositions) cp!.displayPosition = true;
        race.manager.Update_Position(1, "0000099980");
        Assert.Equal(new[] { 0 }, Shown(race.CarPosition(2)));
        Assert.Equal(new[] { 1 }, Shown(race.CarPosition(1)));
        Assert.Equal(new[] { 2 }, Shown(race.CarPosition(0)));

        race.CarPosition(1).displayPosition = false;
        race.manager.Update_Position(0, "0100099000");
        Assert.Equal(new[] { 0 }, Shown(race.CarPosition(0)));
        Assert.Empty(Shown(race.CarPosition(1)));
        Assert.Equal(new[] { 1 }, Shown(race.CarPosition(2)));
    }

    [Fact]
    public void A_car_with_fewer_markers_than_its_place_shows_none()
    {
        var race = Quiet();
        var last = race.CarPosition(0);
        last.localPositions = last.localPositions.Take(2).ToArray();
        foreach (var cp in race.manager.carPositions) cp!.displayPosition = true;
        race.manager.Update_Position(1, "0000099990");
        race.manager.Update_Position(2, "0000099980");
        Assert.Equal(2, race.manager.sortedPositions.FindIndex(p => p.RacerID == 0));
        Assert.Empty(Shown(last));
    }
}
