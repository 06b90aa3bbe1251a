using System;
using System.Numerics;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Race;

public class CarAiTests : RaceTest
{
    // the test car's sensor point, in front of its body
    static readonly Vector3 Sensor = new(0, 0.5f, 2.2f);

    /// <summary>A car at the origin facing +z on a straight path, floating still (no gravity), driver released.</summary>
    static (Entity car, Car_AI ai, LumoCarController vc, Waypoint_System path) Setup(int waypoints = 6, bool started = true)
    {
        Entity car = null!;
        Waypoint_System path = null!;
        World.Build(() =>
        {
            var p = new Entity("Path_1");
            path = p.AddComponent<Waypoint_System>();
            for (int i = 0; i < waypoints; i++)
            {
                var w = new Entity("Way " + i, p.Transform);
                w.Transform.Position = new Vector3(0, 0, 40 + 40 * i);
                path.waypoints.Add(w.Transform);
            }
            car = RaceScenes.Car("AI Car", "Racer");
        });
        var body = car.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        Frame(0);
        Step();
        var ai = car.GetComponent<Car_AI>()!;
        ai.raceStarted = started;
        return (car, ai, car.GetComponent<LumoCarController>()!, path);
    }

    /// <summary>A thin wall square to a ray from the sensor at <paramref name="angle"/> degrees, its face at <paramref name="distance"/>.</summary>
    static BoxCollider WallOnRay(float angle, float distance, float width = 2, int layer = 0, bool trigger = false)
    {
        var rot = Maths.AngleAxis(angle, Vector3.UnitY);
        var dir = Vector3.Transform(Vector3.UnitZ, rot);
        var go = new Entity("Wall") { Layer = layer };
        go.Transform.SetPositionAndRotation(Sensor + dir * (distance + 0.25f), rot);
        return go.AddComponent<BoxCollider>(b => { b.Size = new Vector3(width, 3, 0.5f); b.IsZone = trigger; });
    }

    static void Step() => Frame(0.02f);

    [Fact]
    public void Something_straight_ahead_on_both_center_rays_swerves_full_right()
    {
        var (_, ai, vc, _) = Setup();
        // a 10 m wide wall 15 m ahead: both center rays hit at the same distance, the corner rays pass its ends
        var wall = new Entity("Wall");
        wall.Transform.Position = Sensor + new Vector3(0, 0, 15.25f);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(10, 3, 0.5f));
        Step();
        Assert.True(ai.centerLeft_Hit && ai.centerRight_Hit);
        Assert.False(ai.cornerLeft_Hit || ai.cornerRight_Hit);
        Assert.Equal(1f, ai.steerInput_centerRight);
        // the 13 degree rays meet the wall at 15 / cos 13 = 15.395 of their 30 m: left term 1 - 0.5132, right +1
        Assert.Equal(1.4868f, ai.steerInput_Temp, 3);
        Assert.False(ai.followWaypoint);
        Assert.True(ai.raysHit);
        Frames(30);
        Assert.Equal(1f, vc.steerInput, 3);
    }

    [Theory]
    // ray angle, distance of the hit, then the term of that ray, whether waypoint steering stays on, settled steering:
    // the waypoint at (-20, 40) adds -20 / 44.72 = -0.4472 while it is followed
    [InlineData(39, 10, -0.25f, true, -0.6972f)]   // corner right at half its 20 m
    [InlineData(-39, 5, 0.375f, true, -0.0722f)]   // corner left at a quarter
    [InlineData(13, 9, -0.7f, false, -0.7f)]       // center right at 30 % of its 30 m
    [InlineData(-13, 27, 0.1f, true, -0.3472f)]    // center left at 90 %
    public void One_ray_hitting_gives_its_term(float angle, float distance, float term, bool follow, float steer)
    {
        var (_, ai, vc, path) = Setup();
        // the target waypoint lies to the left, so the two steering sources can be told apart
        path.waypoints[0].Position = new Vector3(-20, 0, 40);
        WallOnRay(angle, distance);
        Step();
        Assert.Equal(term, ai.steerInput_Temp, 3);
        Assert.Equal(follow, ai.followWaypoint);
        Assert.Equal(angle == 39, ai.cornerRight_Hit);
        Assert.Equal(angle == -39, ai.cornerLeft_Hit);
        Assert.Equal(angle == 13, ai.centerRight_Hit);
        Assert.Equal(angle == -13, ai.centerLeft_Hit);

        Frames(60);
        Assert.Equal(steer, vc.steerInput, 2);
    }

    [Fact]
    public void Clear_rays_give_no_obstacle_steering()
    {
        var (_, ai, _, _) = Setup();
        WallOnRay(0, 25, width: 20, layer: 2); // on the layer the rays ignore
        WallOnRay(60, 5);                       // outside the fan
        Step();
        Assert.False(ai.raysHit);
        Assert.Equal(0f, ai.steerInput_Temp);
        Assert.True(ai.followWaypoint);
    }

    [Fact]
    public void The_cars_own_parts_and_trigger_volumes_do_not_count_as_obstacles()
    {
        var (car, ai, _, _) = Setup();
        var bumper = new Entity("Bumper", car.Transform);
        bumper.Transform.LocalPosition = new Vector3(0, 0.6f, 3.5f);
        bumper.AddComponent<BoxCollider>(b => b.Size = new Vector3(8, 1, 0.5f));
        Step();
        Assert.False(ai.raysHit);

        EngineObject.Destroy(bumper);
        Frame(0);
        WallOnRay(13, 6, trigger: true);
        Step();
        Assert.False(ai.centerRight_Hit);
    }

    [Fact]
    public void The_driver_steers_toward_the_waypoint_and_moves_on_within_the_remaining_distance()
    {
        var (_, ai, vc, path) = Setup();
        path.waypoints[0].Position = new Vector3(10, 5, 30);
        Frame();
        // at the car's own height the waypoint lies at (10, 30): 10 / 31.623
        Assert.Equal(0.3162f, ai.newSteer, 4);
        Assert.True(vc.steerInput > 0);
        Assert.Equal(1f, vc.throttleInput);
        Assert.Equal(0, ai.currentWaypoint);

        path.waypoints[0].Position = new Vector3(-10, 0, 18);
        Frame();
        Assert.True(ai.newSteer < 0);
        Assert.Equal(1, ai.currentWaypoint);
    }

    [Theory]
    // target position relative to the car at the origin facing +z, then the waypoint steering
    [InlineData(30f, 30f, 0.7071f)]
    [InlineData(-30f, 30f, -0.7071f)]
    [InlineData(-5f, -40f, -1f)]     // behind on the left: full lock left, where the sine would give -0.12
    [InlineData(5f, -40f, 1f)]
    [InlineData(0f, -40f, 1f)]       // straight behind: turn round to the right
    public void A_target_behind_a_spun_car_gets_full_lock_toward_it(float x, float z, float steer)
    {
        var (_, ai, _, path) = Setup();
        path.waypoints[0].Position = new Vector3(x, 0, z);
        Frame();
        Assert.Equal(steer, ai.newSteer, 3);
    }

    /// <summary>
    /// A car turned round by a crash sees the barriers across the road in its rays; steering away from them alone
    /// would keep it running the wrong way. With its waypoint far behind it turns back regardless; a waypoint just
    /// passed leaves the rays in charge.
    /// </summary>
    [Theory]
    [InlineData(-200f, -1f)] // far behind on the left: full lock left, against the rays' push to the right
    [InlineData(-40f, 0f)]   // just behind: the rays decide, the waypoint term stays off
    public void A_turned_round_car_steers_back_past_the_barriers_in_its_rays(float z, float steer)
    {
        var (_, ai, vc, path) = Setup();
        WallOnRay(-13, 5);
        WallOnRay(-39, 5);
        path.waypoints[0].Position = new Vector3(-5, 0, z);
        Step();
        Assert.False(ai.followWaypoint);
        for (int k = 0; k < 10; k++) Frame();
        Assert.Equal(steer, ai.newSteer, 3);
        if (steer < 0) Assert.True(vc.steerInput < -0.9f, $"steering {vc.steerInput}");
        else Assert.True(vc.steerInput > 0, $"steering {vc.steerInput}");
    }

    [Fact]
    public void Reaching_the_last_waypoint_makes_waypoint_zero_the_target()
    {
        var (_, ai, _, path) = Setup(waypoints: 3);
        path.waypoints[2].Position = new Vector3(0, 0, 10);
        ai.currentWaypoint = 2;
        Frame();
        Assert.Equal(0, ai.currentWaypoint);
    }

    [Fact]
    public void A_waypoint_on_top_of_the_car_gives_no_steering_rather_than_nan()
    {
        var (_, ai, vc, path) = Setup();
        path.waypoints[0].Position = new Vector3(0, 7, 0);
        Frame();
        Assert.Equal(0f, ai.newSteer);
        Assert.Equal(0f, vc.steerInput);
        Assert.Equal(1, ai.currentWaypoint);
    }

    [Fact]
    public void Reversing_mirrors_the_steering_and_the_brake_trigger_cuts_the_throttle()
    {
        var (_, ai, vc, path) = Setup();
        path.waypoints[0].Position = new Vector3(30, 0, 30);
        ai.isReversing = true;
        Frame();
        Assert.True(vc.steerInput < 0);
        Assert.Equal(-1f, vc.throttleInput);
        ai.brakeTrigger = true;
        Frame();
        Assert.Equal(0f, vc.throttleInput);
    }

    [Fact]
    public void Before_the_release_the_driver_writes_nothing_but_its_sensors_run()
    {
        var (_, ai, vc, _) = Setup(started: false);
        WallOnRay(13, 9);
        vc.throttleInput = 0.3f;
        Frames(10);
        Assert.Equal(0.3f, vc.throttleInput);
        Assert.Equal(0f, vc.steerInput);
        Assert.True(ai.centerRight_Hit);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_or_empty_path_leaves_the_car_idle_with_one_log_line(bool exists)
    {
        World.Build(() =>
        {
            if (exists) new Entity("Path_1").AddComponent<Waypoint_System>();
            RaceScenes.Car("Lost", "Racer").GetComponent<RigidBody>()!.UseGravity = false;
        });
        var ai = Scene.FindNamed("Lost")!.GetComponent<Car_AI>()!;
        ai.raceStarted = true;
        Frames(20);
        Assert.Equal(0f, ai.GetComponent<LumoCarController>()!.throttleInput);
        Assert.Equal(1, Count(LogLevel.Warning, "Path_1"));
        Assert.Equal(0, Count(LogLevel.Error, ""));
    }

    [Fact]
    public void The_start_up_points_the_car_at_checkpoint_zero_and_resets_the_lap()
    {
        Car_Position cp = null!;
        Checkpoint_Manager manager = null!;
        World.Build(() =>
        {
            manager = new Entity("Checkpoints").AddComponent<Checkpoint_Manager>();
            for (int i = 0; i < 3; i++) manager.checkpoints.Add(new Entity("Checkpoint " + i, manager.Transform).Transform);
            cp = RaceScenes.Car("Car", "Racer").GetComponent<Car_Position>()!;
            cp.currentLap = 3;
            cp.currentCheckpoint = 2;
        });
        Frame();
        Assert.Equal(0, cp.currentLap);
        Assert.Equal(0, cp.currentCheckpoint);
        Assert.Same(manager.checkpoints[0], cp.nextCheckpoint);
        Assert.Equal(0, cp.GetComponent<Car_AI>()!.currentLap);
    }

    [Fact]
    public void A_slow_car_with_something_in_front_reverses_for_three_seconds_at_most_every_six()
    {
        var (_, ai, vc, _) = Setup();
        ai.canRespawn = false;
        ai.canReverseCheck = true;
        WallOnRay(13, 3);
        Step();
        Assert.True(ai.checkReversing);
        RunUntil(0.9f);
        Assert.False(ai.isReversing);
        RunUntil(1.1f);
        Assert.True(ai.isReversing);
        Assert.Equal(-1f, vc.throttleInput);
        RunUntil(3.9f);
        Assert.True(ai.isReversing);
        RunUntil(4.1f);
        Assert.False(ai.isReversing);
        Assert.True(ai.checkReversing);
        RunUntil(6.1f);
        Assert.True(ai.checkReversing); // the next check started at once
        Assert.False(ai.isReversing);
    }

    /// <summary>Waypoints 0..5 along +z; the car heads for waypoint 2 and stands still off the path.</summary>
    static (Entity car, Car_AI ai) Stuck(float timeScale)
    {
        var (car, ai, _, path) = Setup();
        path.waypoints[1].Position = new Vector3(5, 1, 80);
        path.waypoints[2].Position = new Vector3(25, 9, 100);
        // a race always has the player's car; this one stands far away, out of every ray and waypoint
        World.Build(() => RaceScenes.Car("Player Car", "Player", new Vector3(-500, 0, -500)).GetComponent<RigidBody>()!.UseGravity = false);
        new Entity("Race Manager").AddComponent<Race_Manager>(m => m.timeScale = timeScale);
        Frame(0);
        Clock.TimeScale = timeScale;
        ai.currentWaypoint = 2;
        ai.canReverseCheck = true;
        car.GetComponent<RigidBody>()!.Position = new Vector3(40, 0, -30);
        return (car, ai);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_car_slow_for_four_real_seconds_is_put_back_on_the_previous_waypoint_facing_the_next(float timeScale)
    {
        var (car, ai) = Stuck(timeScale);
        ai.raceStarted = false; // stays put: no driving, only the checks
        Step();
        Assert.True(ai.respawnCheking);
        RunUntil(3.9f);
        Assert.True(ai.respawnCheck_3);
        Assert.False(ai.respawnCheck_4);
        Assert.Equal(40f, car.Transform.Position.X, 3);
        RunUntil(4.2f);
        Assert.True(Vector3.Distance(new Vector3(5, 1, 80), car.Transform.Position) < 1e-3f);
        var heading = Maths.SafeNormalize(new Vector3(20, 0, 20));
        Assert.True(Vector3.Distance(heading, car.Transform.Forward) < 1e-3f);
        Assert.False(ai.isReversing);
        Assert.False(ai.checkReversing);
        Assert.False(ai.respawnCheck_1 || ai.respawnCheck_4);
    }

    [Fact]
    public void A_paused_game_holds_the_respawn_samples()
    {
        var (car, ai) = Stuck(1);
        ai.raceStarted = false;
        Step();
        RunUntil(2.5f);
        Clock.TimeScale = 0;
        RunUntil(10);
        Assert.True(ai.respawnCheck_2);
        Assert.False(ai.respawnCheck_3);
        Assert.Equal(40f, car.Transform.Position.X, 3);
        Clock.TimeScale = 1;
        RunUntil(12);
        Assert.Equal(5f, car.Transform.Position.X, 3);
    }

    [Fact]
    public void A_fast_sample_ends_the_check_and_the_next_slow_step_starts_a_new_one()
    {
        var (car, ai) = Stuck(1);
        ai.raceStarted = false;
        Step();
        RunUntil(1.5f);
        Assert.True(ai.respawnCheck_1);
        var body = car.GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(0, 0, 5); // 18 km/h
        RunUntil(2.1f);
        Assert.False(ai.respawnCheking);
        Assert.False(ai.respawnCheck_1);
        body.Velocity = Vector3.Zero;
        Step();
        Assert.True(ai.respawnCheking);
        Assert.False(ai.respawnCheck_1);
    }

    [Fact]
    public void With_waypoint_zero_as_target_a_stuck_car_goes_back_to_the_last_waypoint_of_the_loop()
    {
        var (car, ai) = Stuck(1);
        ai.raceStarted = false;
        ai.currentWaypoint = 0;
        ai.isReversing = true;
        Step();
        RunUntil(4.2f);
        // the last of the six waypoints stands at z = 240, facing back along the loop to waypoint 0 at z = 40
        Assert.True(Vector3.Distance(new Vector3(0, 0, 240), car.Transform.Position) < 1e-3f, $"car at {car.Transform.Position}");
        Assert.True(Vector3.Distance(-Vector3.UnitZ, car.Transform.Forward) < 1e-3f, $"facing {car.Transform.Forward}");
        Assert.False(ai.isReversing);
    }

    [Fact]
    public void A_car_respawns_a_car_length_behind_another_car_standing_at_the_waypoint()
    {
        var (car, ai) = Stuck(1);
        ai.raceStarted = false;
        Entity other = null!;
        World.Build(() => other = RaceScenes.Car("Other Car", "Racer", new Vector3(5, 1, 80)));
        other.GetComponent<RigidBody>()!.IsKinematic = true;
        other.GetComponent<Car_AI>()!.Enabled = false;
        Step();
        RunUntil(4.2f);
        // waypoint 1 at (5, 1, 80) is taken: 6 m further back along the way from waypoint 2 at (25, 9, 100)
        var expected = new Vector3(5, 1, 80) + Vector3.Normalize(new Vector3(-20, -8, -20)) * 6;
        Assert.True(Vector3.Distance(expected, car.Transform.Position) < 1e-3f, $"car at {car.Transform.Position}, expected {expected}");
        var heading = Maths.SafeNormalize(new Vector3(20, 0, 20));
        Assert.True(Vector3.Distance(heading, car.Transform.Forward) < 1e-3f);
    }

    [Fact]
    public void On_the_grid_a_car_behind_another_never_reverses_or_respawns()
    {
        var (_, ai, _, _) = Setup(started: false);
        WallOnRay(0, 2, width: 3);
        RunUntil(8);
        Assert.True(ai.raysHit);
        Assert.False(ai.checkReversing || ai.respawnCheking || ai.isReversing);
    }
}
