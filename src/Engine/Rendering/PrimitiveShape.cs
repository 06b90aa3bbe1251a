namespace Engine;

public enum PrimitiveShape { Cube, Sphere, Cylinder, Plane, Quad }
