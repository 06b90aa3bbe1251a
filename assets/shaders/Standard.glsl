// Lit surface: albedo colour and texture, metallic and smoothness, HDR emission colour and map.
// _Mode follows the material's transparency mode: 0 opaque, 1 cut-out, 2 blended, 3 additive.
#pragma property _Color color 1 1 1 1
#pragma property _MainTex texture white
#pragma property _MainTex_ST vector 1 1 0 0
#pragma property _Metallic float 0
#pragma property _Glossiness float 0.5
#pragma property _EmissionColor color 0 0 0 1
#pragma property _EmissionMap texture white
#pragma property _Cutoff float 0.5
#include "include/Common.glsl"
#include "include/MeshVertex.glsl"

#ifdef FRAGMENT
#include "include/Lighting.glsl"
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform float _Metallic;
uniform float _Glossiness;
uniform vec4 _EmissionColor;
uniform sampler2D _EmissionMap;
uniform float _Cutoff;
uniform float _Mode;

void main()
{
    vec4 albedo = _Color * texture(_MainTex, v_uv) * v_color;
    if (_Mode == 1.0 && albedo.a < _Cutoff) discard;
    vec3 N = normalize(v_normal);
    if (!gl_FrontFacing) N = -N;
    vec3 color = shade(v_world, N, albedo.rgb, _Metallic, _Glossiness, v_lights);
    color += _EmissionColor.rgb * texture(_EmissionMap, v_uv).rgb;
    float alpha = _Mode >= 2.0 ? albedo.a : 1.0;
    if (_Mode == 3.0) color *= albedo.a;
    o_color = vec4(color, alpha);
}
#endif
