// Colour times texture times vertex colour, unlit, blended by alpha (vertex alpha is the opacity).
#pragma queue Transparent
#pragma blend Alpha
#pragma zwrite Off
#pragma cull Off
#pragma property _Color color 1 1 1 1
#pragma property _MainTex texture white
#pragma property _MainTex_ST vector 1 1 0 0
#include "include/Common.glsl"
#include "include/MeshVertex.glsl"

#ifdef FRAGMENT
uniform vec4 _Color;
uniform sampler2D _MainTex;

void main()
{
    o_color = _Color * texture(_MainTex, v_uv) * v_color;
}
#endif
