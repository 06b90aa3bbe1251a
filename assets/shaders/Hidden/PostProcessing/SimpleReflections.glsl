// Screen-space reflections, plain: march the reflected view ray in even steps across the screen, take the colour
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
uniform vec4 _Params;                 // intensity, ray length (m), most steps, thickness (m)
uniform vec4 _Fade;                   // edge fade (fraction of the screen), smoothness where reflections start
uniform vec4 _Clip;                   // near, far
layout(location = 0) out vec4 o_color;

// distance along the view axis of a depth-buffer value (0 near .. 1 far)
float viewDepth(float d)
{
    return _Clip.x * _Clip.y / (_Clip.y - d * (_Clip.y - _Clip.x));
}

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
    // rough surfaces would need a blurred reflection: they keep their environment light alone
    float gloss = smoothstep(_Fade.y, min(_Fade.y + 0.2, 1.0), spec.a) * spec.a;
    if (gloss <= 0.0) return;

    vec3 pos = viewPosition(v_uv, depth);
    vec3 n = normalize(mat3(_WorldToView) * (textureLod(_GBufferNormal, v_uv, 0.0).xyz * 2.0 - 1.0));
    vec3 v = normalize(pos);
    vec3 fresnel = spec.rgb + (1.0 - spec.rgb) * pow(1.0 - clamp(dot(-v, n), 0.0, 1.0), 5.0);
    vec3 strength = fresnel * (gloss * _Params.x);
    if (max(strength.r, max(strength.g, strength.b)) < 0.01) return; // nothing a reflection could show
    vec3 r = reflect(v, n);

    // the reflected ray from the surface to its end (kept in front of the near plane), on screen
    float rayLength = _Params.y;
    if (r.z < 0.0) rayLength = min(rayLength, (pos.z - _Clip.x * 1.01) / -r.z);
    vec3 end = pos + r * rayLength;
    vec4 c0 = _ViewToClip * vec4(pos, 1.0), c1 = _ViewToClip * vec4(end, 1.0);
    float k0 = 1.0 / c0.w, k1 = 1.0 / c1.w;           // 1 / view depth: linear across the screen
    vec2 s0 = c0.xy * k0 * 0.5 + 0.5, s1 = c1.xy * k1 * 0.5 + 0.5;
    vec2 pixels = (s1 - s0) * vec2(textureSize(_CameraDepth, 0));
    // a step of at least two pixels: short rays take few steps
    int steps = clamp(int(length(pixels) * 0.5), 1, max(int(_Params.z), 1));

    vec3 hit = vec3(0.0);
    float weight = 0.0;
    float lastT = 0.0;
    for (int i = 1; i <= steps; i++)
    {
        float t = float(i) / float(steps);
        vec2 uv = mix(s0, s1, t);
        if (any(lessThan(uv, vec2(0.0))) || any(greaterThan(uv, vec2(1.0)))) break;
        float rayZ = 1.0 / mix(k0, k1, t);
        float sceneDepth = textureLod(_CameraDepth, uv, 0.0).r;
        float behind = rayZ - viewDepth(sceneDepth);
        if (behind > 0.0 && behind < _Params.w && sceneDepth < 1.0)
        {
            // halve back towards the last point in front, for a sharper edge
            float a = lastT, b = t;
            for (int j = 0; j < 3; j++)
            {
                float m = (a + b) * 0.5;
                vec2 muv = mix(s0, s1, m);
                if (1.0 / mix(k0, k1, m) > viewDepth(textureLod(_CameraDepth, muv, 0.0).r)) b = m; else a = m;
            }
            uv = mix(s0, s1, b);
            vec2 edge = min(uv, 1.0 - uv);
            float fade = _Fade.x > 0.0 ? clamp(min(edge.x, edge.y) / _Fade.x, 0.0, 1.0) : 1.0;
            fade *= 1.0 - b;
            hit = textureLod(_MainTex, uv, 0.0).rgb;
            weight = fade;
            break;
        }
        lastT = t;
    }
    o_color = vec4(src.rgb + hit * strength * weight, src.a);
}
#endif
