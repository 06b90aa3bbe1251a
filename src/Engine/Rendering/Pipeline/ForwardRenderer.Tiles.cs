using System;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

internal static partial class ForwardRenderer
{
    // a power of two, so a pixel finds its tile with a shift (a per-pixel division is dear on a software rasteriser)
    const int TileShift = 5, TileSize = 1 << TileShift;
    static uint[] _tiles = new uint[2];
    static GpuBuffer _tileSsbo;
    static int _tileCapacity;

    /// <summary>
    /// Marks, for each screen tile, the point lights whose sphere of reach covers part of it, so a pixel only loops
    /// over the lights near it (the frame's lights must already be gathered).
    /// </summary>
    static void AssignLightTiles(IGraphicsDevice dev, in Matrix4x4 viewProj, in Frustum frustum, int width, int height)
    {
        int tx = (width + TileSize - 1) / TileSize, ty = (height + TileSize - 1) / TileSize;
        int words = tx * ty * 2;
        Grow(ref _tiles, words);
        Array.Clear(_tiles, 0, words);
        for (int li = 0; li < _pointCount; li++)
        {
            var c = _pointPos[li];
            float r = _pointRange[li];
            var box = new Bounds(c, new Vector3(r * 2));
            if (!frustum.Intersects(box)) continue;
            // the screen rectangle of the light's box; a corner behind the camera means it may cover anything
            float x0 = 1, y0 = 1, x1 = -1, y1 = -1;
            bool behind = false;
            for (int k = 0; k < 8 && !behind; k++)
            {
                var p = new Vector4(c.X + ((k & 1) != 0 ? r : -r), c.Y + ((k & 2) != 0 ? r : -r), c.Z + ((k & 4) != 0 ? r : -r), 1);
                var q = Vector4.Transform(p, viewProj);
                if (q.W <= 1e-4f) { behind = true; break; }
                float nx = q.X / q.W, ny = q.Y / q.W;
                x0 = MathF.Min(x0, nx); x1 = MathF.Max(x1, nx); y0 = MathF.Min(y0, ny); y1 = MathF.Max(y1, ny);
            }
            int ax = 0, ay = 0, bx = tx - 1, by = ty - 1;
            if (!behind)
            {
                ax = Math.Clamp((int)((x0 * 0.5f + 0.5f) * width) / TileSize, 0, tx - 1);
                bx = Math.Clamp((int)((x1 * 0.5f + 0.5f) * width) / TileSize, 0, tx - 1);
                ay = Math.Clamp((int)((y0 * 0.5f + 0.5f) * height) / TileSize, 0, ty - 1);
                by = Math.Clamp((int)((y1 * 0.5f + 0.5f) * height) / TileSize, 0, ty - 1);
            }
            int word = li >> 5;
            uint bit = 1u << (li & 31);
            for (int y = ay; y <= by; y++)
                for (int x = ax; x <= bx; x++)
                    _tiles[(y * tx + x) * 2 + word] |= bit;
        }
        EnsureBuffer(dev, ref _tileSsbo, ref _tileCapacity, words, sizeof(uint));
        dev.UpdateBuffer<uint>(_tileSsbo, 0, _tiles.AsSpan(0, words));
        dev.BindStorageBuffer(3, _tileSsbo, 0, _tileCapacity * sizeof(uint));
        _frame.TilesX = tx;
        _frame.TileSize = TileSize;
        _frame.TileShift = TileShift;
    }
}
