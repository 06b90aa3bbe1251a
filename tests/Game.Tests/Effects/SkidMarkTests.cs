using System;
using System.Numerics;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Effects;

public class SkidMarkTests : VehicleTest
{
    static Skidmarks_Manager Manager(int maxMarks = 1024, Vector3 at = default)
    {
        var go = new Entity("Skidmarks");
        go.Transform.Position = at;
        var m = go.AddComponent<Skidmarks_Manager>(s => s.maxMarks = maxMarks);
        Frame();
        return m;
    }

    static int Quads(Skidmarks_Manager m) => m.MarksMesh.GetIndexCount(0) / 6;

    [Fact]
    public void Manager_sits_at_the_origin_with_a_mesh_of_its_own()
    {
        var m = Manager(at: new Vector3(5, 1, -3));
        Assert.Equal(Vector3.Zero, m.Transform.Position);
        Assert.Same(m.MarksMesh, m.GetComponent<MeshSource>()!.Mesh);
        Assert.Equal(0, m.MarksMesh.VertexCount);
    }

    [Fact]
    public void A_strip_draws_from_its_third_section_with_edges_across_the_motion()
    {
        var m = Manager();
        var up = Vector3.UnitY;
        int a = m.AddSkidMark(new Vector3(0, 0, 0), up, 0.3f, -1);
        Frame();
        Assert.Equal(0, a);
        Assert.Equal(0, Quads(m));

        int b = m.AddSkidMark(new Vector3(0, 0, 1), up, 0.6f, a);
        Frame();
        Assert.Equal(1, b);
        Assert.Equal(1, Quads(m));
        var v = m.MarksMesh.Vertices;
        // the opening quad has no length: both ends take the second section's edges
        var l1 = new Vector3(-0.1375f, 0.02f, 1f);
        var r1 = new Vector3(0.1375f, 0.02f, 1f);
        AssertNear(l1, v[0]); AssertNear(r1, v[1]); AssertNear(l1, v[2]); AssertNear(r1, v[3]);

        int c = m.AddSkidMark(new Vector3(0, 0, 2), up, 1.7f, b);
        Frame();
        Assert.Equal(2, Quads(m));
        v = m.MarksMesh.Vertices;
        AssertNear(l1, v[4]); AssertNear(r1, v[5]);
        AssertNear(new Vector3(-0.1375f, 0.02f, 2f), v[6]);
        AssertNear(new Vector3(0.1375f, 0.02f, 2f), v[7]);

        var colors = m.MarksMesh.Colors;
        Assert.Equal(new Color(0, 0, 0, 0.6f), colors[4]);
        Assert.Equal(new Color(0, 0, 0, 1f), colors[6]); // intensity capped at 1
        Assert.Equal(new[] { 4, 6, 5, 6, 7, 5 }, m.MarksMesh.GetTriangles(0)[6..12]);
        var uv = m.MarksMesh.Uvs;
        Assert.Equal(new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY, Vector2.One }, uv[4..8]);
        Assert.All(m.MarksMesh.Normals, n => Assert.Equal(up, n));
        Assert.Equal(new Vector4(-1, 0, 0, 1), m.MarksMesh.Tangents[7]);
        Assert.Equal(new Vector4(-1, 0, 0, 1), m.MarksMesh.Tangents[0]);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void Sections_at_one_spot_have_their_edges_on_the_centre_line()
    {
        var m = Manager();
        int a = m.AddSkidMark(new Vector3(1, 0, 1), Vector3.UnitY, 0.5f, -1);
        m.AddSkidMark(new Vector3(1, 0, 1), Vector3.UnitY, 0.5f, a);
        Frame();
        Assert.All(m.MarksMesh.Vertices, p => AssertNear(new Vector3(1, 0.02f, 1), p));
    }

    [Fact]
    public void Negative_intensity_adds_nothing()
    {
        var m = Manager();
        Assert.Equal(-1, m.AddSkidMark(Vector3.Zero, Vector3.UnitY, -0.1f, -1));
        Assert.Equal(0, m.MarkCount);
        Assert.Equal(0, m.AddSkidMark(Vector3.Zero, Vector3.UnitY, 0f, -1));
    }

    [Theory]
    [InlineData(476, 0)]
    [InlineData(477, 1)]
    public void Only_quads_whose_predecessor_is_still_in_the_ring_window_draw(int predecessor, int quads)
    {
        var m = Manager();
        for (int i = 0; i < 1499; i++) m.AddSkidMark(new Vector3(0, 0, i * 0.1f), Vector3.UnitY, 0.5f, -1);
        m.AddSkidMark(new Vector3(0, 0, 200f), Vector3.UnitY, 0.5f, predecessor);
        Assert.Equal(1500, m.MarkCount);
        Frame();
        Assert.Equal(quads, Quads(m));
    }

    [Fact]
    public void A_long_strip_draws_only_quads_whose_predecessor_is_among_the_last_ring_less_one_sections()
    {
        var m = Manager(maxMarks: 8);
        int last = -1;
        for (int i = 0; i < 20; i++) last = m.AddSkidMark(new Vector3(0, 0, i), Vector3.UnitY, 0.5f, last);
        Frame();
        // sections 12..19 are in the ring; 14..19 have their predecessor among the newest 7
        Assert.Equal(6, Quads(m));
    }

    // ---- the per-wheel detector ----

    CarRig rig = null!;
    WheelSkidmarks detector = null!;
    Collider road = null!, grass = null!;

    Skidmarks_Manager DetectorScene(bool manager = true)
    {
        var m = manager ? Manager() : null;
        road = new Entity("Road") { Tag = "Road" }.AddComponent<BoxCollider>();
        grass = new Entity("Grass") { Tag = "Ground" }.AddComponent<BoxCollider>();
        rig = CarRig.Build();
        Frame();
        detector = rig.wheels[1].GetComponent<WheelSkidmarks>()!;
        rig.audio.raceIsStarted = true;
        return m!;
    }

    static WheelContact Hit(Collider? on, float slip, float z = 3f) => new()
    {
        Collider = on,
        Point = new Vector3(0, 0, z),
        Normal = Vector3.UnitY,
        SidewaysSlip = slip,
    };

    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.41f, true)]
    [InlineData(-0.9f, true)]
    public void A_wheel_skids_on_the_road_above_the_slip_threshold(float slip, bool marks)
    {
        var m = DetectorScene();
        rig.body.Velocity = new Vector3(0, 0, 10);
        detector.SkidStep(Hit(road, slip), 0.02f);
        Assert.Equal(marks ? 1 : 0, m.MarkCount);
        Assert.Equal(marks, rig.audio.checkWheel[1]);
        Assert.Equal(marks, rig.audio.inRoadCheck);
        Assert.Equal(marks, rig.audio.asphaltSkidSource!.IsPlaying);
        Assert.All(rig.smokes, s => Assert.Equal(marks, s.EnableEmission));
    }

    [Fact]
    public void Sections_lead_the_contact_point_by_two_steps_and_chain_into_a_strip()
    {
        var m = DetectorScene();
        rig.body.Velocity = new Vector3(0, 0, 10);
        detector.SkidStep(Hit(road, 1f, 3f), 0.02f);
        detector.SkidStep(Hit(road, 1f, 3.2f), 0.02f);
        detector.SkidStep(Hit(road, 1f, 3.4f), 0.02f);
        Frame();
        // three sections of one strip: two quads, 0.4 m ahead of the contact, alpha slip / 2
        Assert.Equal(2, m.MarksMesh.GetIndexCount(0) / 6);
        AssertNear(new Vector3(-0.1375f, 0.02f, 3.6f), m.MarksMesh.Vertices[0]);
        AssertNear(new Vector3(0.1375f, 0.02f, 3.8f), m.MarksMesh.Vertices[7]);
        Assert.Equal(0.5f, m.MarksMesh.Colors[0].A, 5);

        // one step without a skid breaks the strip
        detector.SkidStep(Hit(road, 0.1f), 0.02f);
        detector.SkidStep(Hit(road, 1f), 0.02f);
        Frame();
        Assert.Equal(4, m.MarkCount);
        Assert.Equal(2, m.MarksMesh.GetIndexCount(0) / 6);
    }

    [Fact]
    public void Skidding_off_the_road_marks_nothing_and_stops_the_sound()
    {
        var m = DetectorScene();
        detector.SkidStep(Hit(road, 1f), 0.02f);
        Assert.True(rig.audio.asphaltSkidSource!.IsPlaying);
        detector.SkidStep(Hit(grass, 1.5f), 0.02f);
        Assert.Equal(1, m.MarkCount);
        Assert.False(rig.audio.asphaltSkidSource.IsPlaying);
        Assert.False(rig.smokes[0].EnableEmission);
        detector.SkidStep(Hit(null, 0f), 0.02f);
        Assert.Equal(1, m.MarkCount);
    }

    [Fact]
    public void The_sound_keeps_playing_while_another_wheel_still_skids()
    {
        DetectorScene();
        var other = rig.wheels[3].GetComponent<WheelSkidmarks>()!;
        detector.SkidStep(Hit(road, 1f), 0.02f);
        other.SkidStep(Hit(road, 1f), 0.02f);
        detector.SkidStep(Hit(road, 0f), 0.02f);
        Assert.True(rig.audio.inRoadCheck);
        Assert.True(rig.audio.asphaltSkidSource!.IsPlaying);
        other.SkidStep(Hit(road, 0f), 0.02f);
        Assert.False(rig.audio.inRoadCheck);
        Assert.False(rig.audio.asphaltSkidSource.IsPlaying);
    }

    [Fact]
    public void Detectors_stay_quiet_before_the_race_and_without_a_manager()
    {
        var m = DetectorScene();
        rig.audio.raceIsStarted = false;
        detector.SkidStep(Hit(road, 2f), 0.02f);
        Assert.Equal(0, m.MarkCount);
        Assert.False(rig.audio.asphaltSkidSource!.IsPlaying);

        World.Reset();
        DetectorScene(manager: false);
        detector.SkidStep(Hit(road, 2f), 0.02f);
        Assert.False(rig.audio.asphaltSkidSource!.IsPlaying);
        Assert.False(rig.audio.checkWheel[1]);
    }
}
