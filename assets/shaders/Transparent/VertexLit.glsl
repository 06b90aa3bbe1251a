// Lit and blended: colour times texture times vertex colour, the vertex alpha is the opacity (marks on the road).
#pragma queue Transparent
#pragma blend Alpha
#pragma zwrite Off
#pragma property _Color color 1 1 1 1
#pragma property _MainTex texture white
#pragma property _MainTex_ST vector 1 1 0 0
#pragma property _Glossiness float 0.2
#include "include/Common.glsl"
#include "include/MeshVertex.glsl"

#ifdef FRAGMENT
#include "include/Lighting.glsl"
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform float _Glossiness;

void main()
{
    vec4 albedo = _Color * texture(_MainTex, v_uv) * v_color;
    vec3 N = normalize(v_normal);
    if (!gl_FrontFacing) N = -N;
    o_color = vec4(shade(v_world, N, albedo.rgb, 0.0, _Glossiness, v_lights), albedo.a);
}
#endif
