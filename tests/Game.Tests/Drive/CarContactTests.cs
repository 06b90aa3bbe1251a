using System.Numerics;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Drive;

/// <summary>Contacts delivered by the physics engine reach the car audio.</summary>
public class CarContactTests : VehicleTest
{
    [Theory]
    [InlineData(3f, false, false)]
    [InlineData(14f, true, true)]
    public void Hitting_a_wall_sounds_sparks_and_shakes_by_impact_speed(float speed, bool sound, bool sparks)
    {
        var shake = new Entity("Shake").AddComponent<Shake_Utility>();
        var wall = new Entity("Wall");
        wall.Transform.Position = new Vector3(0, 0.5f, 6f);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(10f, 3f, 1f));
        var rig = CarRig.Build(new CarRig.Options { tag = "Player" });
        Frame();
        rig.body.Velocity = new Vector3(0, 0, speed);

        bool heard = false, sparked = false, shook = false;
        for (int i = 0; i < 90; i++)
        {
            Frame();
            heard |= rig.audio.collisionSource.IsPlaying;
            sparked |= rig.spark.EnableEmission;
            shook |= shake.collisionShaking;
        }
        Assert.True(rig.body.Velocity.Z < speed * 0.5f, "the car never reached the wall");
        Assert.Equal(sound, heard);
        Assert.Equal(sparks, sparked);
        Assert.Equal(sound, shook);
        // the car bounced off: the contact ended and took the shake and sparks with it
        Assert.False(shake.collisionShaking);
        Assert.False(rig.spark.EnableEmission);
    }
}
