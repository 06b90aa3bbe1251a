// Distance fog over what a camera has drawn: blended over the image with the fog's share as alpha, so the scene's
// colour needs no copy. Pixels with nothing drawn (the sky) keep their colour.
#pragma ztest Always
#pragma zwrite Off
#pragma cull Off
#pragma blend Alpha

#ifdef VERTEX
void main()
{
    vec2 p = vec2(float((gl_VertexID << 1) & 2), float(gl_VertexID & 2)) * 2.0 - 1.0;
    gl_Position = vec4(p, 0.0, 1.0);
}
#endif

#ifdef FRAGMENT
layout(binding = 0) uniform sampler2D u_depth;
uniform mat4 u_clipToWorld;
uniform vec4 u_eye;        // camera position
uniform vec4 u_fogColor;   // linear colour; a scales the fog's share
uniform vec4 u_range;      // x distance where the fog starts, y where it is full, zw 1 / width, 1 / height
layout(location = 0) out vec4 o_color;

void main()
{
    vec2 uv = gl_FragCoord.xy * u_range.zw;
    float depth = texelFetch(u_depth, ivec2(gl_FragCoord.xy), 0).r;
    if (depth >= 1.0) discard;
    vec4 w = u_clipToWorld * vec4(uv * 2.0 - 1.0, depth, 1.0);
    float d = distance(w.xyz / w.w, u_eye.xyz);
    float f = clamp((d - u_range.x) / max(u_range.y - u_range.x, 1e-4), 0.0, 1.0);
    o_color = vec4(u_fogColor.rgb, f * u_fogColor.a);
}
#endif
