// Lit and blended: colour times texture times vertex colour, the vertex alpha is the opacity (marks on the road).
#pragma queue Transparent
#pragma blend Alpha
#pragma zwrite Off
#pragma property _Color color 1 1 1 1
#pragma property _MainTex texture white
#pragma property _MainTex_ST vector 1 1 0 0
#pragma property _Smoothness float 0.2
#define LIT
#include "include/Common.glsl"
#include "include/Lighting.glsl"
#include "include/MeshVertex.glsl"

#ifdef FRAGMENT
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform int _MainTex_Set;
uniform float _Smoothness;

void main()
{
    vec4 albedo = _Color * v_color;
    for (int k = 0; k < _MainTex_Set; k++) albedo *= texture(_MainTex, v_uv);
    Surface s;
    s.world = v_world;
    s.normal = normalize(gl_FrontFacing ? v_normal : -v_normal);
    s.albedo = albedo.rgb;
    s.metallic = 0.0;
    s.smoothness = _Smoothness;
    s.shadowCoord = v_shadowCoord;
    s.ambient = ambientLight(s.normal);
    o_color = vec4(shade(s), albedo.a);
}
#endif
