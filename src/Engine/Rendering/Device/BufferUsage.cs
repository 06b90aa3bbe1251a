using System;

namespace Engine;

public enum BufferUsage { Static, Dynamic }
