using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public enum FontStyle { Normal, Bold }
