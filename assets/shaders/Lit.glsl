// Lit surface: albedo colour and texture, metallic and smoothness, HDR emission colour and map.
// _Mode follows the material's transparency mode: 0 opaque, 1 cut-out (compiled with ALPHA_TEST), 2 blended, 3 additive.
#pragma property _Color color 1 1 1 1
#pragma property _MainTex texture white
#pragma property _MainTex_ST vector 1 1 0 0
#pragma property _Metalness float 0
#pragma property _Smoothness float 0.5
#pragma property _EmissionColor color 0 0 0 1
#pragma property _EmissionMap texture white
#pragma property _AlphaCut float 0.5
#define LIT
#include "include/Common.glsl"
#include "include/Lighting.glsl"
#include "include/MeshVertex.glsl"

#ifdef FRAGMENT
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform int _MainTex_Set;
uniform float _Metalness;
uniform float _Smoothness;
uniform vec4 _EmissionColor;
uniform sampler2D _EmissionMap;
uniform int _EmissionMap_Set;
uniform float _AlphaCut;
uniform float _Mode;

void main()
{
    // textures are sampled only when the material has one (X_Set is filled in by the engine)
    vec4 albedo = _Color * v_color;
    for (int k = 0; k < _MainTex_Set; k++) albedo *= texture(_MainTex, v_uv);
#ifdef ALPHA_TEST
    if (albedo.a < _AlphaCut) discard;
#endif
    Surface s;
    s.world = v_world;
    s.normal = normalize(gl_FrontFacing ? v_normal : -v_normal);
    s.albedo = albedo.rgb;
    s.metallic = _Metalness;
    s.smoothness = _Smoothness;
    s.shadowCoord = v_shadowCoord;
    s.ambient = v_ambient;
    vec3 color = shade(s);
    vec3 emission = _EmissionColor.rgb;
    for (int k = 0; k < _EmissionMap_Set; k++) emission *= texture(_EmissionMap, v_uv).rgb;
    color += emission;
    float alpha = _Mode >= 2.0 ? albedo.a : 1.0;
    if (_Mode == 3.0) color *= albedo.a;
    o_color = vec4(color, alpha);
}
#endif
