using System.Collections.Generic;

namespace Engine;

public enum LightShadows { None, Hard, Soft }
