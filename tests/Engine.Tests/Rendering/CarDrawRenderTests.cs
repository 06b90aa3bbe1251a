using System.Linq;
using System.Numerics;
using Content;
using Content.Cars;
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>What cars cost to draw: cars of one model draw together, and far cars and their shadows draw coarse.</summary>
[Collection("GL")]
public class CarDrawRenderTests
{
    static void Sun()
    {
        var go = new Entity("Sun");
        go.Transform.Rotation = Maths.LookRotation(-Vector3.Normalize(new Vector3(0.3f, 1f, -0.4f)), Vector3.UnitY);
        go.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 1.5f; l.Shadows = LightShadows.Hard; });
    }

    static Entity Car(Template template, Vector3 at)
    {
        var car = template.Spawn(at, Quaternion.Identity);
        // held where it was put: there is no ground under it
        car.GetComponent<RigidBody>()!.IsKinematic = true;
        return car;
    }

    /// <summary>Each car glows its own tail lamps when it brakes; everything else of a model is shared.</summary>
    static void HideTailLamps(Entity car)
    {
        foreach (var d in car.GetComponentsInDescendants<MeshDrawer>().Where(d => d.Entity.Name == "Tail lamp")) d.Enabled = false;
    }

    [Theory]
    [InlineData(0, 12f)]   // near: the full shells and wheels
    [InlineData(2, 40f)]   // far: the coarse ones
    public void More_cars_of_one_model_add_no_draw_calls_but_their_tail_lamps(int model, float away)
    {
        using var gl = new GlContext(160, 90);
        GameContent.RegisterAll();
        Sun();
        RenderTests.MakeCamera(new Vector3(0, 3, -away), new Vector3(0, 0.5f, 0));
        var cars = new[] { Car(CarTemplates.Racer[model], Vector3.Zero) };
        HideTailLamps(cars[0]);
        gl.Frame(2);
        int one = gl.device.DrawCalls;
        long oneTriangles = gl.device.Triangles;

        foreach (float x in new[] { -2.5f, 2.5f }) HideTailLamps(Car(CarTemplates.Racer[model], new Vector3(x, 0, 0)));
        gl.Frame(2);
        Assert.Equal(one, gl.device.DrawCalls);
        Assert.True(gl.device.Triangles > oneTriangles * 2, "the other two cars were not drawn");
    }

    [Fact]
    public void A_far_car_and_every_cars_shadow_draw_the_coarse_shell()
    {
        using var gl = new GlContext(160, 90);
        GameContent.RegisterAll();
        Sun();
        var model = CarTemplates.Models[0];
        var cam = RenderTests.MakeCamera(new Vector3(0, 3, -8), new Vector3(0, 0.5f, 0));
        var car = Car(CarTemplates.Racer[0], Vector3.Zero);
        gl.Frame(2);
        long near = gl.device.Triangles;

        // the full and the coarse shell differ in so many triangles that the change shows in the frame's count
        int full = CarBody.For(model).Triangles.Length / 3, coarse = CarBody.Coarse(model).Triangles.Length / 3;
        Assert.True(coarse * 2 < full, $"the coarse shell has {coarse} triangles against the full one's {full}");
        foreach (var d in car.GetComponentsInDescendants<MeshDrawer>().Where(d => d.Entity.Name.StartsWith("Body"))) d.CastShadows = ShadowCasting.Off;
        gl.Frame(1);
        long withoutShellShadow = gl.device.Triangles;
        Assert.Equal(coarse, near - withoutShellShadow);

        // moved beyond the coarse distance, the view passes draw the coarse shell too
        car.Transform.Position = new Vector3(0, 0, CarBody.CoarseDistance + 10);
        cam.Transform.LookAt(car.Transform.Position, Vector3.UnitY);
        gl.Frame(1);
        Assert.True(gl.device.Triangles < withoutShellShadow - (full - coarse), $"the far car drew {gl.device.Triangles} triangles");
    }
}
