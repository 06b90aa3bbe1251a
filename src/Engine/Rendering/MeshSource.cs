namespace Engine;

/// <summary>Holds the mesh that the <see cref="MeshDrawer"/> on the same object draws.</summary>
public sealed class MeshSource : Component
{
    Mesh? _mesh;
    bool _owned;

    /// <summary>The mesh as given (possibly shared with other objects).</summary>
    public Mesh? Mesh
    {
        get => IsAlive(_mesh) ? _mesh : null;
        set { _mesh = value; _owned = false; }
    }

    /// <summary>This object's own mesh: a copy of a shared mesh made on first use, or a new empty mesh when there is none.</summary>
    public Mesh OwnMesh
    {
        get
        {
            if (!IsAlive(_mesh)) { _mesh = new Mesh(Entity.Name); _owned = true; }
            else if (!_owned) { _mesh = _mesh!.Clone(); _owned = true; }
            return _mesh!;
        }
        set { _mesh = value; _owned = true; }
    }
}
