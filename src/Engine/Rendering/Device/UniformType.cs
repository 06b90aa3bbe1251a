namespace Engine;

public enum UniformType { Float, Vec2, Vec3, Vec4, Int, Mat4, Sampler2D, SamplerCube, Sampler2DShadow, Image2D, Other }
