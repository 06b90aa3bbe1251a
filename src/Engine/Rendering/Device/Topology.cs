namespace Engine;

public enum Topology { Triangles, TriangleStrip, Lines, Points }
