// The HDR image to the screen: exposure, a filmic curve, then sRGB encoding.
#pragma ztest Always
#pragma zwrite Off
#pragma cull Off

#include "include/FullScreen.glsl"

#ifdef FRAGMENT
in vec2 v_uv;
uniform sampler2D u_source;
uniform vec4 u_params;   // x exposure, y 1 to tonemap, z 1 to encode as sRGB, w 1 when the source is the destination's size
layout(location = 0) out vec4 o_color;

vec3 filmic(vec3 x)
{
    return clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
}

// The sRGB curve's power part, 1.055 c^(1/2.4) - 0.055, fitted by c and its square, fourth and eighth roots: within
// 0.02 of a step of 8 bits over 0.0031..1, and three square roots cost a software rasteriser far less than a power.
vec3 toSrgb(vec3 c)
{
    vec3 s1 = sqrt(max(c, vec3(0.0)));
    vec3 s2 = sqrt(s1);
    vec3 s3 = sqrt(s2);
    vec3 curve = -0.0037155 - 0.0205981 * c + 0.6546807 * s1 + 0.6888556 * s2 - 0.3192928 * s3;
    return mix(c * 12.92, curve, step(vec3(0.0031308), c));
}

void main()
{
    // a source of the destination's size is read texel for texel: the same colour as the filtered read, far cheaper
    // on a software rasteriser. The one-turn loops skip the unused read (both sides of an "if" would run).
    vec3 c = vec3(0.0);
    int exact = u_params.w > 0.5 ? 1 : 0;
    for (int k = 0; k < exact; k++) c = texelFetch(u_source, ivec2(gl_FragCoord.xy), 0).rgb;
    for (int k = exact; k < 1; k++) c = texture(u_source, v_uv).rgb;
    c = max(c, vec3(0.0)) * u_params.x;
    if (u_params.y > 0.5) c = filmic(c);
    if (u_params.z > 0.5) c = toSrgb(c);
    o_color = vec4(c, 1.0);
}
#endif
