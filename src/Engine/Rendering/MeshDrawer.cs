namespace Engine;

/// <summary>Draws the mesh of the <see cref="MeshSource"/> on its object, sub-mesh i with material slot i.</summary>
public sealed class MeshDrawer : Drawer
{
    MeshSource? _filter;

    internal Mesh? drawnMesh
    {
        get
        {
            if (_filter == null || !IsAlive(_filter)) _filter = GetComponent<MeshSource>();
            return _filter?.Mesh;
        }
    }

    Mesh? _coarse;

    /// <summary>
    /// A cheaper stand-in for the mesh, with the same sub-meshes and within its bounds: drawn in its place when the
    /// object's centre is farther than <see cref="CoarseDistance"/> from the camera, and always into the sun's shadow
    /// map, whose texels are too large to show the detail it leaves out. Null draws the mesh everywhere.
    /// </summary>
    public Mesh? CoarseMesh
    {
        get => IsAlive(_coarse) ? _coarse : null;
        set => _coarse = value;
    }

    /// <summary>Distance from the camera beyond which <see cref="CoarseMesh"/> is drawn in the camera's view.</summary>
    public float CoarseDistance { get; set; } = float.PositiveInfinity;

    // world bounds are cached until the transform or the mesh changes
    Bounds _worldBounds;
    int _boundsTransformVersion = -1, _boundsMeshVersion = -1, _boundsMeshId = -1;

    public override Bounds Bounds
    {
        get
        {
            var m = drawnMesh;
            if (m == null) return new Bounds(Transform.Position, System.Numerics.Vector3.Zero);
            var tv = Transform.Version;
            if (tv != _boundsTransformVersion || m.version != _boundsMeshVersion || m.id != _boundsMeshId)
            {
                _worldBounds = m.Bounds.Transformed(Transform.LocalToWorld);
                _boundsTransformVersion = tv;
                _boundsMeshVersion = m.version;
                _boundsMeshId = m.id;
            }
            return _worldBounds;
        }
    }
}
