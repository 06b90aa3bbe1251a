// A coloured glow thrown onto what lies in the box (underglow, headlight pools); fades with distance from the projector.
#pragma projector
#pragma queue 2200
#pragma blend Additive
#pragma zwrite Off
#pragma ztest Always
#pragma cull Front
#pragma property _Color color 1 1 1 1
#pragma property _MainTex texture spot
#include "include/Common.glsl"
#include "include/Projection.glsl"

#ifdef FRAGMENT
uniform vec4 _Color;
uniform sampler2D _MainTex;

void main()
{
    BoxHit h = projectIntoBox();
    if (!h.inside) discard;
    float fade = clamp(0.5 - h.local.z, 0.0, 1.0) * h.facing;
    vec4 t = texture(_MainTex, h.local.xy + 0.5);
    o_color = vec4(_Color.rgb * t.rgb * (t.a * _Color.a * fade), 0.0);
}
#endif
