using System;
using System.Numerics;
using Engine;
using TestSupport;
using Xunit;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    public MaterialTests()
    {
        World.Reset();
        Graphics.ReleaseDevice();
    }

    static MeshDrawer Renderer(Material?[] mats)
    {
        var go = new Entity("Car Body");
        go.AddComponent<MeshSource>().Mesh = Primitives.Get(PrimitiveShape.Cube);
        var r = go.AddComponent<MeshDrawer>();
        r.Materials = mats;
        return r;
    }

    [Fact]
    public void Properties_by_name_and_by_id_are_the_same_slot()
    {
        var m = new Material(Shader.Find("Lit")!);
        int id = Shader.PropertyId("_EmissionColor");
        Assert.Equal(id, Shader.PropertyId("_EmissionColor"));
        Assert.NotEqual(id, Shader.PropertyId("_Color"));

        m.SetColor("_EmissionColor", new Color(4, 0, 0, 4));
        Assert.Equal(new Color(4, 0, 0, 4), m.GetColor(id));
        var tex = new Texture(2, 2);
        m.SetTexture(Shader.PropertyId("_EmissionMap"), tex);
        Assert.Same(tex, m.GetTexture("_EmissionMap"));
        m.SetFloat("_Metalness", 0.7f);
        Assert.Equal(0.7f, m.GetFloat(Shader.PropertyId("_Metalness")));
    }

    [Fact]
    public void Declared_defaults_and_unknown_properties()
    {
        var m = new Material(Shader.Find("Lit")!);
        Assert.Equal(Color.White, m.Color);
        Assert.Equal(0.5f, m.GetFloat("_Smoothness"));
        Assert.True(m.HasProperty("_EmissionMap"));
        Assert.False(m.HasProperty("_NoSuchThing"));
        Assert.Null(m.MainTexture);
        m.SetFloat("_NoSuchThing", 2);
        Assert.True(m.HasProperty("_NoSuchThing"));
        Assert.Equal(new Vector2(1, 1), m.MainTextureScale);
        m.MainTextureScale = new Vector2(4, 2);
        m.MainTextureOffset = new Vector2(0.5f, 0);
        Assert.Equal(new Vector4(4, 2, 0.5f, 0), m.GetVector("_MainTex_ST"));
    }

    [Fact]
    public void A_destroyed_texture_reads_as_none()
    {
        var m = new Material(Shader.Find("Decal")!);
        var t = new Texture(2, 2);
        m.MainTexture = t;
        EngineObject.Destroy(t);
        Assert.Null(m.MainTexture);
    }

    [Fact]
    public void Copy_constructor_takes_the_values_but_not_later_changes()
    {
        var a = new Material(Shader.Find("Lit")!) { Color = Color.Red };
        var b = new Material(a);
        a.Color = Color.Blue;
        Assert.Equal(Color.Red, b.Color);
        Assert.Same(a.Shader, b.Shader);
    }

    [Fact]
    public void Shared_changes_reach_every_renderer_without_a_copy()
    {
        var paint = new Material(Shader.Find("Lit")!) { Name = "Paint" };
        var glass = new Material(Shader.Find("Lit")!) { Name = "Glass" };
        var r1 = Renderer(new Material?[] { glass, paint });
        var r2 = Renderer(new Material?[] { glass, paint });

        r1.Materials[1]!.Color = Color.Red;   // by slot index, shared
        Assert.Same(paint, r2.Materials[1]);
        Assert.Equal(Color.Red, r2.Materials[1]!.Color);

        // the first read of the renderer's own list gives it copies, which it draws from then on
        var own = r1.OwnMaterials;
        Assert.NotSame(paint, own[1]);
        Assert.Same(own[1], r1.Materials[1]);
        Assert.Same(own[1], r1.OwnMaterials[1]);        // made once
        own[1]!.Color = Color.Green;
        paint.Color = Color.Blue;
        Assert.Equal(Color.Green, r1.Materials[1]!.Color);
        Assert.Equal(Color.Blue, r2.Materials[1]!.Color);
        Assert.Equal("Paint (Instance)", own[1]!.Name);
    }

    [Fact]
    public void Material_property_copies_only_the_first_slot_list_once()
    {
        var paint = new Material(Shader.Find("Lit")!);
        var r = Renderer(new Material?[] { paint });
        var m = r.OwnMaterial!;
        Assert.NotSame(paint, m);
        Assert.Same(m, r.OwnMaterial);
        r.Material = paint;                    // assigning a shared material again
        Assert.Same(paint, r.Material);
        Assert.NotSame(paint, r.OwnMaterial);           // and a fresh copy on the next own read
    }

    [Fact]
    public void Transparency_mode_sets_the_draw_order()
    {
        var m = new Material(Shader.Find("Lit")!);
        Assert.Equal(2000, m.DrawOrder);
        m.Transparency = TransparencyMode.Cutout;
        Assert.Equal(2450, m.DrawOrder);
        m.Transparency = TransparencyMode.Transparent;
        Assert.Equal(3000, m.DrawOrder);
        Assert.Equal(TransparencyMode.Transparent, new Material(Shader.Find("Flat/Transparent")!).Transparency);
        m.DrawOrder = 3100;
        Assert.Equal(3100, m.DrawOrder);
    }

    [Fact]
    public void Missing_shader_is_null_with_an_error_and_a_material_refuses_it()
    {
        LoggedErrors.Expect("'Nope/Not Here' cannot be loaded");
        LoggedErrors.Expect("'../../etc/passwd'");
        int errors = Log.ErrorCount;
        Assert.Null(Shader.Find("Nope/Not Here"));
        Assert.Null(Shader.Find("../../etc/passwd"));
        Assert.Equal(errors + 2, Log.ErrorCount);
        Assert.Throws<ArgumentNullException>(() => new Material((Shader)null!));
    }

    [Fact]
    public void Every_shipped_shader_parses_and_declares_its_passes()
    {
        foreach (var name in new[] { "Flat/Color", "Flat/Transparent", "VertexColor/Transparent", "Particles/Add",
                     "Particles/Blend", "Decal", "Decal/Glow", "Decal/Darken", "Sky", "Hidden/Tonemap",
                     "Hidden/ShadowCaster", "Hidden/DeferredLighting", "Hidden/CameraFog" })
        {
            var s = Shader.Find(name);
            Assert.NotNull(s);
            Assert.Equal(1, s!.PassCount);
        }
        // the lit shader also writes the deferred path's G-buffer; motion vectors come from the camera, then objects
        Assert.Equal([0, 1], new[] { Shader.Find("Lit")!.FindPass("Forward"), Shader.Find("Lit")!.FindPass("GBuffer") });
        Assert.Equal([0, 1], new[] { Shader.Find("Hidden/MotionVectors")!.FindPass("Camera"), Shader.Find("Hidden/MotionVectors")!.FindPass("Object") });
        Assert.True(Shader.Find("Decal")!.source.IsProjector);
        Assert.False(Shader.Find("Lit")!.source.IsProjector);
    }

    [Fact]
    public void Shader_text_with_passes_and_state()
    {
        var s = Shader.FromText("Test/Passes", """
            #pragma queue Transparent
            #pragma blend Additive
            #pragma cull Off
            #pragma property _Tint color 0.5 0.5 0.5
            float shared_value;
            #pragma pass FIRST
            void first() {}
            #pragma pass SECOND
            void second() {}
            """);
        Assert.Equal(3000, s.DrawOrder);
        Assert.Equal(2, s.PassCount);
        Assert.Equal(1, s.FindPass("SECOND"));
        Assert.Equal(-1, s.FindPass("THIRD"));
        Assert.Contains("shared_value", s.source.Passes[1].code);
        Assert.DoesNotContain("first()", s.source.Passes[1].code);
        Assert.Equal(BlendMode.Additive, s.source.State.Blend);
        Assert.Equal(CullMode.Off, s.source.State.Cull);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), new Material(s).GetColor("_Tint"));
    }
}
