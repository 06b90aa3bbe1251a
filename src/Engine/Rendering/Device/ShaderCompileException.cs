using System;

namespace Engine;

/// <summary>A shader that did not compile or link: the message carries the driver's log.</summary>
public sealed class ShaderCompileException : Exception
{
    public ShaderCompileException(string message) : base(message) { }
}
