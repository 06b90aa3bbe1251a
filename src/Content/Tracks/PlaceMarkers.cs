using System;
using System.Numerics;
using Engine;

namespace Content.Tracks;

/// <summary>
/// The floating place markers over a car: one glowing digit per place, built from seven segments and readable
/// from the chase camera behind the car. All start hidden; the car's progress shows the one of its place.
/// </summary>
public static class PlaceMarkers
{
    // segments a (top), b (top right), c (bottom right), d (bottom), e (bottom left), f (top left), g (middle)
    static readonly string[] Digits = { "", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg" };
    static Material? _first, _other;

    static Material First => _first ??= TrackMaterials.Glowing("Leader marker", new Color(1f, 0.8f, 0.1f), new Color(2.5f, 1.8f, 0.2f));
    static Material Other => _other ??= TrackMaterials.Glowing("Place marker", new Color(0.9f, 0.95f, 1f), new Color(1.4f, 1.5f, 1.8f));

    public static Entity?[] Build(Transform car, float height, int places = 8)
    {
        var markers = new Entity?[places];
        for (int p = 0; p < places; p++)
        {
            var marker = new Entity("Place " + (p + 1), car);
            marker.Transform.LocalPosition = new Vector3(0, height, 0);
            int digit = Math.Min(p + 1, Digits.Length - 1);
            var material = p == 0 ? First : Other;
            foreach (char segment in Digits[digit]) Segment(marker.Transform, segment, material);
            marker.SetActive(false);
            markers[p] = marker;
        }
        return markers;
    }

    static void Segment(Transform parent, char segment, Material material)
    {
        const float w = 0.5f, h = 0.45f, t = 0.11f;
        (Vector3 at, Vector3 size) = segment switch
        {
            'a' => (new Vector3(0, 2 * h, 0), new Vector3(w, t, t)),
            'b' => (new Vector3(w / 2, 1.5f * h, 0), new Vector3(t, h, t)),
            'c' => (new Vector3(w / 2, 0.5f * h, 0), new Vector3(t, h, t)),
            'd' => (new Vector3(0, 0, 0), new Vector3(w, t, t)),
            'e' => (new Vector3(-w / 2, 0.5f * h, 0), new Vector3(t, h, t)),
            'f' => (new Vector3(-w / 2, 1.5f * h, 0), new Vector3(t, h, t)),
            _ => (new Vector3(0, h, 0), new Vector3(w, t, t)),
        };
        var go = new Entity("Segment " + segment, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshSource>().Mesh = Primitives.Get(PrimitiveShape.Cube);
        go.AddComponent<MeshDrawer>(r => { r.Material = material; r.CastShadows = ShadowCasting.Off; });
    }
}
