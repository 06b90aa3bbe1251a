using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public enum PrimitiveShape { Cube, Sphere, Cylinder, Plane, Quad }
