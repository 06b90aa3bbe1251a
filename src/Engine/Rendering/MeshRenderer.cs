namespace Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object, sub-mesh i with material slot i.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? _filter;

    internal Mesh? drawnMesh
    {
        get
        {
            if (_filter == null || !IsAlive(_filter)) _filter = GetComponent<MeshFilter>();
            return _filter?.sharedMesh;
        }
    }

    // world bounds are cached until the transform or the mesh changes
    Bounds _worldBounds;
    int _boundsTransformVersion = -1, _boundsMeshVersion = -1, _boundsMeshId = -1;

    public override Bounds bounds
    {
        get
        {
            var m = drawnMesh;
            if (m == null) return new Bounds(transform.position, System.Numerics.Vector3.Zero);
            var tv = transform.version;
            if (tv != _boundsTransformVersion || m.version != _boundsMeshVersion || m.id != _boundsMeshId)
            {
                _worldBounds = m.bounds.Transformed(transform.localToWorldMatrix);
                _boundsTransformVersion = tv;
                _boundsMeshVersion = m.version;
                _boundsMeshId = m.id;
            }
            return _worldBounds;
        }
    }
}
