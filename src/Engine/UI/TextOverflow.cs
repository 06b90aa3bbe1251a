using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public enum TextOverflow { Wrap, Overflow }
