namespace Engine;

public enum ParticleShapeKind { Cone, Sphere, Point }
