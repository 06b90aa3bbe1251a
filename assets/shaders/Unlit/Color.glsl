// Colour times texture times vertex colour, no lighting.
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
    vec4 c = _Color * texture(_MainTex, v_uv) * v_color;
    o_color = vec4(c.rgb, 1.0);
}
#endif
