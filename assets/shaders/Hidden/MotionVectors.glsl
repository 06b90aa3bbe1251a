// Screen-space motion of each pixel since the last frame (current minus previous position, in 0..1 of the screen).
// "Camera" fills the whole image from the depth, as if nothing but the camera moved; "Object" then draws the
// objects that moved themselves, from their previous model matrices. The renderer sets the state of each.
#include "include/Common.glsl"
uniform mat4 u_previousViewProj;

#pragma pass Camera
#ifdef VERTEX
void main()
{
    gl_Position = vec4(fullScreenPosition(gl_VertexID), 0.0, 1.0);
}
#endif

#ifdef FRAGMENT
layout(binding = 4) uniform sampler2D u_depth;
layout(location = 0) out vec4 o_motion;

void main()
{
    vec2 uv = gl_FragCoord.xy * u_screen.zw;
    float depth = texelFetch(u_depth, ivec2(gl_FragCoord.xy), 0).r;
    vec4 w = u_invViewProj * vec4(uv * 2.0 - 1.0, depth, 1.0);
    vec4 prev = u_previousViewProj * vec4(w.xyz / w.w, 1.0);
    vec2 prevUv = prev.w > 1e-6 ? prev.xy / prev.w * 0.5 + 0.5 : uv;
    o_motion = vec4(uv - prevUv, 0.0, 1.0);
}
#endif

#pragma pass Object
#ifdef VERTEX
layout(std430, binding = 4) readonly buffer PreviousModels { mat4 u_previousModels[]; };
layout(location = 0) in vec3 a_position;
out vec4 v_current;
out vec4 v_previous;
// the same position as the depth pre-pass, so the depth test keeps only the visible surface
invariant gl_Position;

void main()
{
    int i = u_base + gl_InstanceID;
    vec4 world = u_instances[i].model * vec4(a_position, 1.0);
    gl_Position = u_viewProj * world;
    v_current = gl_Position;
    v_previous = u_previousViewProj * (u_previousModels[i] * vec4(a_position, 1.0));
}
#endif

#ifdef FRAGMENT
in vec4 v_current;
in vec4 v_previous;
layout(location = 0) out vec4 o_motion;

void main()
{
    vec2 cur = v_current.xy / v_current.w;
    vec2 prev = v_previous.w > 1e-6 ? v_previous.xy / v_previous.w : cur;
    o_motion = vec4((cur - prev) * 0.5, 0.0, 1.0);
}
#endif
