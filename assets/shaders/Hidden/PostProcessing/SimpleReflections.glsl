// Screen-space reflections, plain: march the reflected view ray in even steps through view space, take the colour
// where it passes behind the depth buffer, and fade it out towards the screen edge and the end of the ray.
#pragma pass REFLECT
#include "include/FullScreen.glsl"

#ifdef FRAGMENT
in vec2 v_uv;
uniform sampler2D _MainTex;
uniform sampler2D _CameraDepth;
uniform sampler2D _GBufferSpecular;   // specular colour, smoothness
uniform sampler2D _GBufferNormal;     // world normal * 0.5 + 0.5
uniform mat4 _WorldToView;
uniform mat4 _ViewToClip;
uniform mat4 _ClipToView;
uniform vec4 _Params;                 // intensity, ray length (m), steps, thickness (m)
uniform vec4 _Fade;                   // edge fade (fraction of the screen)
layout(location = 0) out vec4 o_color;

vec3 viewPosition(vec2 uv, float depth)
{
    vec4 p = _ClipToView * vec4(uv * 2.0 - 1.0, depth, 1.0);
    return p.xyz / p.w;
}

void main()
{
    vec4 src = textureLod(_MainTex, v_uv, 0.0);
    o_color = src;
    float depth = textureLod(_CameraDepth, v_uv, 0.0).r;
    if (depth >= 1.0) return;
    vec4 spec = textureLod(_GBufferSpecular, v_uv, 0.0);
    float smoothness = spec.a;
    if (smoothness < 0.05) return;

    vec3 pos = viewPosition(v_uv, depth);
    vec3 n = normalize(mat3(_WorldToView) * (textureLod(_GBufferNormal, v_uv, 0.0).xyz * 2.0 - 1.0));
    vec3 v = normalize(pos);
    vec3 r = reflect(v, n);

    int steps = max(int(_Params.z), 1);
    float stepLength = _Params.y / float(steps);
    vec3 hit = vec3(0.0);
    float weight = 0.0;
    for (int i = 1; i <= steps; i++)
    {
        vec3 p = pos + r * (stepLength * float(i));
        vec4 clip = _ViewToClip * vec4(p, 1.0);
        if (clip.w <= 1e-4) break;
        vec2 uv = clip.xy / clip.w * 0.5 + 0.5;
        if (any(lessThan(uv, vec2(0.0))) || any(greaterThan(uv, vec2(1.0)))) break;
        float sceneDepth = textureLod(_CameraDepth, uv, 0.0).r;
        if (sceneDepth >= 1.0) continue;
        float behind = p.z - viewPosition(uv, sceneDepth).z;
        if (behind > 0.0 && behind < _Params.w)
        {
            vec2 edge = min(uv, 1.0 - uv);
            float fade = _Fade.x > 0.0 ? clamp(min(edge.x, edge.y) / _Fade.x, 0.0, 1.0) : 1.0;
            fade *= 1.0 - float(i - 1) / float(steps);
            hit = textureLod(_MainTex, uv, 0.0).rgb;
            weight = fade;
            break;
        }
    }
    vec3 f0 = spec.rgb;
    vec3 fresnel = f0 + (1.0 - f0) * pow(1.0 - clamp(dot(-v, n), 0.0, 1.0), 5.0);
    o_color = vec4(src.rgb + hit * fresnel * (smoothness * weight * _Params.x), src.a);
}
#endif
