using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text;

namespace Engine;

public enum ShaderPropertyType { Color, Vector, Float, Texture }
