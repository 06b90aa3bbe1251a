namespace Engine;

public struct SamplerDesc
{
    public FilterMode Filter;
    public TextureWrap Wrap;
    /// <summary>Depth comparison for shadow maps (sampler2DShadow); outside the map reads as the far plane.</summary>
    public bool DepthCompare;
    public int Anisotropy;
}
