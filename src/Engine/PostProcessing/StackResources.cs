using System;

namespace Engine;

/// <summary>Programs the stack offers its effects.</summary>
public sealed class StackResources
{
    ComputeProgram? _gaussian;

    /// <summary>
    /// Halves an image with a small Gaussian filter: kernel "KMain" reads "_Source" (sampled) and writes "_Result" (an
    /// image of the new size), with "_Size" = (width, height, 1 / width, 1 / height) of the new size, in groups of 8x8.
    /// </summary>
    public ComputeProgram GaussianDownsample =>
        _gaussian ??= ComputeProgram.Find(GaussianDownsampleName)
                      ?? throw new InvalidOperationException($"compute program '{GaussianDownsampleName}' is not available");

    public const string GaussianDownsampleName = "PostProcessing/GaussianDownsample";
}
