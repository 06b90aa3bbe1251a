// A decal: the albedo texture times colour painted onto the surfaces inside the box, lit by the sun and the sky.
#pragma projector
#pragma queue 2100
#pragma blend Alpha
#pragma zwrite Off
#pragma ztest Always
#pragma cull Front
#pragma property _Color color 1 1 1 1
#pragma property _MainTex texture white
#pragma property _Metalness float 0
#pragma property _Smoothness float 0.3
#pragma property _AlphaCut float 0.5
#include "include/Common.glsl"
#include "include/Projection.glsl"

#ifdef FRAGMENT
#include "include/Lighting.glsl"
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform float _Metalness;
uniform float _Smoothness;
uniform float _AlphaCut;
uniform float _Mode;

void main()
{
    BoxHit h = projectIntoBox();
    if (!h.inside || h.facing <= 0.0) discard;
    vec4 c = _Color * texture(_MainTex, h.local.xy + 0.5);
    if (_Mode == 1.0) { if (c.a < _AlphaCut) discard; c.a = 1.0; }
    Surface s;
    s.world = h.world;
    s.normal = h.normal;
    s.albedo = c.rgb;
    s.metallic = _Metalness;
    s.smoothness = _Smoothness;
    s.shadowCoord = shadowCoordOf(h.world, h.normal);
    s.ambient = ambientLight(h.normal);
    vec3 lit = shade(s);
    o_color = vec4(lit, c.a * h.facing);
}
#endif
