// Darkens what lies in the box towards the colour, by the texture's alpha (blob shadows under cars).
#pragma projector
#pragma queue 2050
#pragma blend Multiply
#pragma zwrite Off
#pragma ztest Always
#pragma cull Front
#pragma property _Color color 0 0 0 0.6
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
    float a = texture(_MainTex, h.local.xy + 0.5).a * _Color.a * h.facing;
    o_color = vec4(mix(vec3(1.0), _Color.rgb, a), 1.0);
}
#endif
