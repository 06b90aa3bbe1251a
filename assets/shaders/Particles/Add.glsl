// Flames and sparks: texture times particle colour times tint (HDR allowed), added to the image.
#pragma queue Transparent
#pragma blend Additive
#pragma zwrite Off
#pragma cull Off
#pragma property _Color color 1 1 1 1
#pragma property _MainTex texture spot
#include "include/Common.glsl"
#include "include/Particle.glsl"

#ifdef FRAGMENT
uniform vec4 _Color;
uniform sampler2D _MainTex;

void main()
{
    vec4 c = texture(_MainTex, v_uv) * v_color * _Color;
    o_color = vec4(c.rgb * c.a, 0.0);
}
#endif
