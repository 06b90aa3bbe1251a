namespace Engine;

public readonly record struct ShaderStageSource(ShaderStage Stage, string Source);
