using System;

namespace Engine;

/// <summary>
/// Something drawn with material slots. <see cref="Materials"/> are the materials as given (shared with other
/// renderers); the first read of <see cref="OwnMaterial"/> or <see cref="OwnMaterials"/> gives this renderer copies of its
/// own, which it draws from then on, so their changes touch no other object.
/// </summary>
public abstract class Drawer : Script
{
    Material?[] _materials = Array.Empty<Material?>();
    bool[] _owned = Array.Empty<bool>();
    internal int _listIndex = -1;
    // cached per transform version: world matrix and normal matrix rows
    internal int _instanceVersion = -1;
    internal System.Numerics.Matrix4x4 _model;
    internal System.Numerics.Vector4 _n0, _n1, _n2;
    // model matrices of the last two frames drawn with motion vectors
    internal int _motionFrame = int.MinValue, _motionTeleports;
    internal System.Numerics.Matrix4x4 _motionModel, _motionPreviousModel;

    public ShadowCasting CastShadows { get; set; } = ShadowCasting.On;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The box around what this renderer draws, in world space.</summary>
    public abstract Bounds Bounds { get; }

    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) { _materials = new Material?[1]; _owned = new bool[1]; }
            _materials[0] = value;
            _owned[0] = false;
        }
    }

    /// <summary>A copy of the slot array; setting replaces every slot with the given materials (not copied).</summary>
    public Material?[] Materials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials = (Material?[])value.Clone();
            _owned = new bool[value.Length];
        }
    }

    /// <summary>This renderer's own copy of its first material (made on first use).</summary>
    public Material? OwnMaterial
    {
        get
        {
            MakeCopies();
            return Material;
        }
        set => Material = value;
    }

    /// <summary>This renderer's own copies of every slot (made on first use); setting assigns them as they are.</summary>
    public Material?[] OwnMaterials
    {
        get
        {
            MakeCopies();
            return (Material?[])_materials.Clone();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials = (Material?[])value.Clone();
            _owned = new bool[value.Length];
            Array.Fill(_owned, true);
        }
    }

    void MakeCopies()
    {
        for (int i = 0; i < _materials.Length; i++)
        {
            if (_owned[i] || _materials[i] == null) continue;
            var src = _materials[i]!;
            _materials[i] = new Material(src) { Name = src.Name + " (Instance)" };
            _owned[i] = true;
        }
    }

    internal int materialCount => _materials.Length;
    internal Material? MaterialAt(int i) => _materials[i];

    internal override void EngineEnable() => ForwardRenderer.Register(this);
    internal override void EngineDisable() => ForwardRenderer.Unregister(this);
    internal override void EngineDestroy() => ForwardRenderer.Unregister(this);
}
