// Deferred shading: lights every pixel the G-buffer holds a surface for, with the same lighting as the lit shader.
// The sky's reflection goes to its own image (location 1) as well as into the colour.
#pragma ztest Always
#pragma zwrite Off
#pragma cull Off
#include "include/Common.glsl"
#include "include/Lighting.glsl"

#ifdef VERTEX
// at the far plane: the renderer's depth test ("greater") then skips every pixel where nothing was drawn
void main()
{
    gl_Position = vec4(fullScreenPosition(gl_VertexID), 1.0, 1.0);
}
#endif

#ifdef FRAGMENT
layout(binding = 0) uniform sampler2D u_gbufferAlbedo;
layout(binding = 1) uniform sampler2D u_gbufferSpecular;
layout(binding = 2) uniform sampler2D u_gbufferNormal;
layout(binding = 3) uniform sampler2D u_gbufferEmission;
layout(binding = 4) uniform sampler2D u_depth;

layout(location = 0) out vec4 o_color;
layout(location = 1) out vec4 o_envSpecular;

void main()
{
    ivec2 px = ivec2(gl_FragCoord.xy);
    float depth = texelFetch(u_depth, px, 0).r;
    // no surface of this camera here (emission's alpha marks one): what the camera cleared to, or what an earlier
    // camera drew, stays
    vec4 emission = texelFetch(u_gbufferEmission, px, 0);
    if (depth >= 1.0 || emission.a < 0.5) discard;
    vec2 uv = gl_FragCoord.xy * u_screen.zw;
    vec4 w = u_invViewProj * vec4(uv * 2.0 - 1.0, depth, 1.0);
    vec3 world = w.xyz / w.w;
    vec4 albedo = texelFetch(u_gbufferAlbedo, px, 0);
    vec4 spec = texelFetch(u_gbufferSpecular, px, 0);
    vec4 nrm = texelFetch(u_gbufferNormal, px, 0);
    vec3 N = normalize(nrm.xyz * 2.0 - 1.0);
    vec4 shadowCoord = nrm.w > 0.5 ? shadowCoordOf(world, N) : vec4(0.0);
    vec3 env;
    vec3 color = shadeSurface(world, N, albedo.rgb, spec.rgb, spec.a, shadowCoord, ambientLight(N), env);
    env *= albedo.a; // occlusion (1 until surfaces carry occlusion maps)
    o_color = vec4(color + env + emission.rgb, 1.0);
    o_envSpecular = vec4(env, 1.0);
}
#endif
