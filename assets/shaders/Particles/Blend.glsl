// Smoke and dust: texture times particle colour times tint, blended by alpha.
#pragma queue Transparent
#pragma blend Alpha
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
    o_color = texture(_MainTex, v_uv) * v_color * _Color;
}
#endif
