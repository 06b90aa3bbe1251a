using System.Collections.Generic;

namespace Engine;

public enum ParticleShapeKind { Cone, Sphere, Point }
