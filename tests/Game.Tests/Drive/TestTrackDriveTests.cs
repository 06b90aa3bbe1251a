using System;
using System.Collections.Generic;
using Content;
using Content.Tracks;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Drive;

/// <summary>The player's car driven on the test track with real wheel physics, on a fixed 1/60 s frame.</summary>
public class TestTrackDriveTests : VehicleTest
{
    [Fact]
    public void Full_throttle_shifts_up_four_gears_then_a_hand_brake_turn_lays_skid_marks()
    {
        GameContent.RegisterAll();
        Scene.LoadNow(TestTrack.SceneName);
        Frame();
        var car = Scene.FindTagged("Player")!;
        var c = car.GetComponent<LumoCarController>()!;
        var audio = car.GetComponent<LumoCarAudio>()!;
        var body = car.GetComponent<RigidBody>()!;
        var marks = Scene.FindFirst<Skidmarks_Manager>()!;
        float mass = body.Mass;
        float lane = car.Transform.Position.X;

        // the release: the launch lightens the car and then lets skid marks count
        audio.RunSequence(audio.StartSkid());
        Assert.Equal(mass / 2f, body.Mass);

        void Steer(float throttle, bool hand, float? steer = null)
        {
            var fwd = car.Transform.Forward;
            float keep = Math.Clamp(-0.1f * (car.Transform.Position.X - lane) - 1.5f * MathF.Atan2(fwd.X, fwd.Z), -1f, 1f);
            c.Move(throttle, steer ?? keep, hand);
        }

        var gears = new List<int> { c.currentGear };
        float maxPitch = 0f;
        for (int f = 0; f < 60 * 16 && c.currentGear < 4; f++)
        {
            Steer(1f, false);
            Frame();
            if (c.currentGear != gears[^1]) gears.Add(c.currentGear);
            Assert.Equal(body.Velocity.Length() * 2.2369363f, c.currentSpeed, 3);
            maxPitch = MathF.Max(maxPitch, audio.engineSource.Pitch);
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, gears.ToArray());
        Assert.True(audio.raceIsStarted);
        Assert.Equal(mass, body.Mass);
        Assert.True(c.inRoad);
        Assert.True(maxPitch > 0.9f, $"engine pitch only reached {maxPitch}");
        Assert.Equal(0, marks.MarkCount);

        // a hard hand-brake turn at speed
        float speed = c.currentSpeed;
        bool skidSound = false, smoke = false;
        for (int f = 0; f < 75; f++)
        {
            Steer(1f, true, 1f);
            Frame();
            skidSound |= audio.asphaltSkidSource!.IsPlaying;
            smoke |= audio.wheelSmokes[0].GetComponent<ParticleEmitter>()!.EnableEmission;
        }
        Assert.True(speed > 60f);
        Assert.True(marks.MarkCount > 20, $"only {marks.MarkCount} mark sections");
        Assert.True(marks.MarksMesh.GetIndexCount(0) > 0);
        Assert.True(skidSound);
        Assert.True(smoke);
        Assert.True(c.currentSpeed < speed);
    }
}
