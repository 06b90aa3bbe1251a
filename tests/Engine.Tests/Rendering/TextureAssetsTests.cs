using System.IO;
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>Textures loaded by name from the assets folder, once each.</summary>
public class TextureAssetsTests
{
    // a texture the game ships: a 1024×1024 PNG of noise
    const string Shipped = "tex_BlueNoise_1024x1024_UNI";

    [Fact]
    public void A_name_loads_its_file_once_and_a_destroyed_texture_is_loaded_again()
    {
        Assert.True(TextureAssets.Exists(Shipped));
        var noise = TextureAssets.Load(Shipped, linear: true, mipChain: false);
        Assert.Equal((1024, 1024, 1, true), (noise.Width, noise.Height, noise.MipCount, noise.IsLinear));
        Assert.Equal(Shipped, noise.Name);
        Assert.Same(noise, TextureAssets.Load(Shipped, linear: true, mipChain: false));

        var asColour = TextureAssets.Load(Shipped);
        Assert.NotSame(noise, asColour);
        Assert.False(asColour.IsLinear);
        Assert.Equal(noise.GetPixel(17, 300), asColour.GetPixel(17, 300)); // the same file's texels

        EngineObject.Destroy(asColour);
        var again = TextureAssets.Load(Shipped);
        Assert.NotSame(asColour, again);
        Assert.True(EngineObject.IsAlive(again));
    }

    [Theory]
    [InlineData("tex_NoSuchNoise")]
    [InlineData("../shaders/Lit")] // outside the textures folder, and not an image
    [InlineData("../../README")]   // outside the assets folder
    public void A_name_without_a_file_fails_naming_what_was_looked_for_and_where(string name)
    {
        var e = Assert.Throws<FileNotFoundException>(() => TextureAssets.Load(name));
        Assert.Contains($"'{name}'", e.Message);
        Assert.Contains(name + ".png", e.Message);
        Assert.Contains(name + ".jpg", e.Message);
        Assert.Contains(Path.Combine(Assets.Root, TextureAssets.Folder), e.Message);
        Assert.False(TextureAssets.Exists(name));
    }
}
