using System.Collections.Generic;

namespace Engine;

public enum LightKind { Directional, Point }
