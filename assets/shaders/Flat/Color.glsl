// Colour times texture times vertex colour, no lighting.
#pragma property _Color color 1 1 1 1
#pragma property _MainTex texture white
#pragma property _MainTex_ST vector 1 1 0 0
#include "include/Common.glsl"
#include "include/MeshVertex.glsl"

#ifdef FRAGMENT
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform int _MainTex_Set;

void main()
{
    vec4 c = _Color * v_color;
    for (int k = 0; k < _MainTex_Set; k++) c *= texture(_MainTex, v_uv);
    o_color = vec4(c.rgb, 1.0);
}
#endif
