using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Tests.Physics;

/// <summary>
/// The scripted test drive of the wheel model: a 1200 kg car with 2000 N·m on its rear wheels and stock curves.
/// Each manoeuvre records speed, rear sideways slip and yaw every step and checks the outcome.
/// </summary>
public class TestDriveTests : PhysicsTest
{
    readonly ITestOutputHelper _out;
    public TestDriveTests(ITestOutputHelper output) => _out = output;

    const float Kmh = 1f / 3.6f;
    // 2000 N·m on the rear axle, shared by its two wheels
    const float Torque = 1000f;

    sealed record Sample(float time, float speed, float rearSlip, float yaw, Vector3 position);

    sealed class Drive
    {
        public readonly List<Sample> log = new();
        public readonly TestCar car;
        public float time;
        public Drive(TestCar car) => this.car = car;

        public void Step()
        {
            World.Tick(Dt);
            time += Dt;
            log.Add(new Sample(time, car.Speed, car.RearSideSlip(), car.Yaw, car.root.Transform.Position));
        }

        /// <summary>Full throttle until the speed is reached (or the time runs out).</summary>
        public float AccelerateTo(float speed, float maxTime = 30f)
        {
            float start = time;
            car.Brake(0, 0);
            car.Drive(Torque);
            while (car.Speed < speed && time - start < maxTime) Step();
            car.Drive(0);
            return time - start;
        }

        public void Run(float seconds)
        {
            float end = time + seconds;
            while (time < end - 1e-4f) Step();
        }
    }

    static Drive OnFlatRoad()
    {
        var ground = new Entity("Road");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(2000, 1, 2000));
        var car = new TestCar(new Vector3(0, TestCar.RestHeight, -800));
        var d = new Drive(car);
        d.Run(1f); // settle on the springs
        return d;
    }

    public static IEnumerable<object[]> Manoeuvres() => new[]
    {
        new object[] { "accelerate 0 to 100 km/h" },
        new object[] { "brake from 100 km/h" },
        new object[] { "steady 20 degree steer at 50 km/h" },
        new object[] { "hand brake at speed" },
        new object[] { "parked on a 10% slope" },
    };

    [Theory]
    [MemberData(nameof(Manoeuvres))]
    public void Test_drive(string manoeuvre)
    {
        switch (manoeuvre)
        {
            case "accelerate 0 to 100 km/h":
            {
                var d = OnFlatRoad();
                float t = d.AccelerateTo(100 * Kmh);
                Report(d, $"0-100 in {t:F2} s");
                Assert.InRange(t, 5f, 12f);
                AssertStraight(d);
                break;
            }
            case "brake from 100 km/h":
            {
                var d = OnFlatRoad();
                d.AccelerateTo(100 * Kmh);
                var from = d.car.root.Transform.Position;
                d.car.Brake(1400, 700); // biased to the front, as weight moves there
                float t0 = d.time;
                while (d.car.Speed > 0.05f && d.time - t0 < 20f) d.Step();
                float distance = Vector3.Distance(from, d.car.root.Transform.Position);
                Report(d, $"stopped in {distance:F1} m, {d.time - t0:F2} s");
                Assert.InRange(distance, 25f, 60f);
                AssertStraight(d);
                break;
            }
            case "steady 20 degree steer at 50 km/h":
            {
                var d = OnFlatRoad();
                d.AccelerateTo(50 * Kmh);
                d.car.Steer(20);
                // hold 50 km/h with a simple throttle controller for 8 s
                float t0 = d.time;
                float lateral = 0; int n = 0;
                while (d.time - t0 < 8f)
                {
                    float err = 50 * Kmh - d.car.Speed;
                    d.car.Drive(Math.Clamp(err * 800f, -Torque, Torque));
                    var before = d.car.body.Velocity;
                    d.Step();
                    if (d.time - t0 > 4f)
                    {
                        // steady state: lateral acceleration from the turning velocity
                        var acc = (d.car.body.Velocity - before) / Dt;
                        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d.car.body.Velocity));
                        lateral += MathF.Abs(Vector3.Dot(acc, side));
                        n++;
                    }
                }
                lateral /= n;
                Report(d, $"lateral {lateral / 9.81f:F2} g, speed {d.car.Speed / Kmh:F1} km/h");
                Assert.InRange(lateral, 0.2f * 9.81f, 1.2f * 9.81f);
                break;
            }
            case "hand brake at speed":
            {
                var d = OnFlatRoad();
                d.AccelerateTo(70 * Kmh);
                float yaw0 = d.car.Yaw;
                d.car.Steer(15);
                var side = d.car.wheels[2].SidewaysTyre;
                side.Stiffness = 0.75f;
                d.car.wheels[2].SidewaysTyre = side;
                d.car.wheels[3].SidewaysTyre = side;
                d.car.Brake(0, Torque);
                float t0 = d.time, maxSlip = 0;
                while (d.time - t0 < 2f) { d.Step(); maxSlip = MathF.Max(maxSlip, d.car.RearSideSlip()); }
                float turned = MathF.Abs(Maths.DeltaAngle(yaw0, d.car.Yaw));
                Report(d, $"turned {turned:F0} deg, rear slip max {maxSlip:F2}");
                Assert.True(maxSlip > 0.4f, $"rear sideways slip peaked at {maxSlip:F2}");
                Assert.True(turned > 45f, $"the car turned only {turned:F0} degrees");
                break;
            }
            case "parked on a 10% slope":
            {
                float angle = MathF.Atan(0.1f);
                var slope = new Entity("Slope");
                slope.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle); // rises towards +z
                slope.Transform.Position = new Vector3(0, -0.5f, 0);
                slope.AddComponent<BoxCollider>(b => b.Size = new Vector3(200, 1, 200));
                var up = Vector3.Transform(Vector3.UnitY, slope.Transform.Rotation);
                var car = new TestCar(up * TestCar.RestHeight, slope.Transform.Rotation);
                car.Brake(Torque, Torque);
                var d = new Drive(car);
                d.Run(2f);
                var p0 = car.root.Transform.Position;
                d.Run(10f);
                float creep = Vector3.Distance(p0, car.root.Transform.Position);
                Report(d, $"crept {creep * 1000:F1} mm in 10 s");
                Assert.True(creep < 0.01f, $"the parked car crept {creep:F3} m");
                break;
            }
            default: throw new ArgumentException(manoeuvre);
        }
    }

    static void AssertStraight(Drive d)
    {
        var last = d.log[^1];
        Assert.True(MathF.Abs(last.position.X) < 0.5f, $"the car drifted {last.position.X:F2} m sideways");
        Assert.True(MathF.Abs(Maths.DeltaAngle(0, last.yaw)) < 2f, $"the car turned to {last.yaw:F1} degrees");
    }

    void Report(Drive d, string result)
    {
        _out.WriteLine(result);
        for (int i = 0; i < d.log.Count; i += 25)
        {
            var s = d.log[i];
            _out.WriteLine($"t={s.time,6:F2} v={s.speed * 3.6f,6:F1} km/h slip={s.rearSlip,5:F2} yaw={s.yaw,7:F1} y={s.position.Y:F3}");
        }
    }
}
