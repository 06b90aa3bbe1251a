namespace Engine;

public enum CommandKind
{
    SetRenderTarget,
    ClearRenderTarget,
    GetTemporary,
    ReleaseTemporary,
    SetGlobalTexture,
    SetGlobalFloat,
    SetGlobalInt,
    SetGlobalVector,
    SetGlobalMatrix,
    SetComputeFloat,
    SetComputeInt,
    SetComputeVector,
    SetComputeMatrix,
    SetComputeTexture,
    Dispatch,
    DrawFullScreen,
    Copy,
    CopyLevel,
    BeginSample,
    EndSample,
}
