namespace Engine;

public struct VertexAttribute
{
    public int Location, Components, Offset;
    public VertexAttribType Type;
    public VertexAttribute(int location, int components, int offset, VertexAttribType type = VertexAttribType.Float)
    {
        this.Location = location; this.Components = components; this.Offset = offset; this.Type = type;
    }
}
