// Lit surface: albedo colour and texture, metallic and smoothness, HDR emission colour and map.
// The "GBuffer" pass writes the surface for deferred shading instead of its lit colour.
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

// textures are sampled only when the material has one (X_Set is filled in by the engine)
vec4 surfaceAlbedo()
{
    vec4 albedo = _Color * v_color;
    for (int k = 0; k < _MainTex_Set; k++) albedo *= texture(_MainTex, v_uv);
#ifdef ALPHA_TEST
    if (albedo.a < _AlphaCut) discard;
#endif
    return albedo;
}

vec3 surfaceEmission()
{
    vec3 emission = _EmissionColor.rgb;
    for (int k = 0; k < _EmissionMap_Set; k++) emission *= texture(_EmissionMap, v_uv).rgb;
    return emission;
}
#endif

#pragma pass Forward
#ifdef FRAGMENT
void main()
{
    vec4 albedo = surfaceAlbedo();
    Surface s;
    s.world = v_world;
    s.normal = normalize(gl_FrontFacing ? v_normal : -v_normal);
    s.albedo = albedo.rgb;
    s.metallic = _Metalness;
    s.smoothness = _Smoothness;
    s.shadowCoord = v_shadowCoord;
    s.ambient = v_ambient;
    vec3 color = shade(s) + surfaceEmission();
    float alpha = _Mode >= 2.0 ? albedo.a : 1.0;
    if (_Mode == 3.0) color *= albedo.a;
    o_color = vec4(color, alpha);
}
#endif

#pragma pass GBuffer
#ifdef FRAGMENT
// o_color (location 0) holds the diffuse colour and occlusion
layout(location = 1) out vec4 o_specular;   // specular colour, smoothness
layout(location = 2) out vec4 o_normal;     // world normal * 0.5 + 0.5, 1 when the object receives shadows
layout(location = 3) out vec4 o_emission;   // emitted light (HDR); alpha 1 marks a surface

void main()
{
    vec4 albedo = surfaceAlbedo();
    vec3 n = normalize(gl_FrontFacing ? v_normal : -v_normal);
    o_color = vec4(diffuseColor(albedo.rgb, _Metalness), 1.0);
    o_specular = vec4(specularColor(albedo.rgb, _Metalness), _Smoothness);
    o_normal = vec4(n * 0.5 + 0.5, v_shadowCoord.w > 0.0 ? 1.0 : 0.0);
    o_emission = vec4(surfaceEmission(), 1.0);
}
#endif
