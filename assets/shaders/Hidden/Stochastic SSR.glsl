// The reflection effect's full-screen passes: the cost map and linear depth that the compute kernels read, the
// colour the rays see, and the final combine with its debug views.
#pragma ztest Always
#pragma zwrite Off
#pragma cull Off
// The debug view and the switches are compiled in: the software rasteriser would otherwise read every view's images
// for every pixel.
#pragma fixed _DebugPass _MaskBlur _UseFresnel
#include "include/StochasticSSR.glsl"

#include "include/FullScreen.glsl"

#ifdef FRAGMENT
in vec2 v_uv;
layout(location = 0) out vec4 o_color;

uniform sampler2D _MainTex;
uniform sampler2D _GBufferSpecular;
uniform sampler2D _GBufferNormal;
uniform sampler2D _CameraDepth;
uniform sampler2D _CameraMotion;
uniform sampler2D _EnvironmentSpecular;
uniform sampler2D _CostMap;
uniform sampler2D _MinDepth;
uniform sampler2D _RayCast;
uniform sampler2D _RayCastMask;
uniform sampler2D _ReflectionBuffer;

uniform mat4 _WorldToCameraMatrix;
uniform mat4 _InverseViewProjectionMatrix;
uniform vec4 _ScreenSize;
uniform vec4 _CameraDepthRange; // the command list's: (near, far, 1 / near, 1 / far)
uniform int _UseFresnel;
uniform int _MaskBlur;
uniform int _DebugPass;
uniform float _Intensity;

// World position of a pixel from the depth buffer.
vec3 worldPosition(vec2 uv, float deviceDepth)
{
    vec4 p = _InverseViewProjectionMatrix * vec4(uv * 2.0 - 1.0, deviceDepth, 1.0);
    return p.xyz / p.w;
}

bool isSky(float deviceDepth) { return deviceDepth >= 0.99999; }
#endif

#pragma pass COMBINE
#ifdef FRAGMENT
void main()
{
    vec4 source = texture(_MainTex, v_uv);
    vec4 reflection = texture(_ReflectionBuffer, v_uv);
    o_color = source;
    // Most of a race is grass, sky and other rough things: no reflection there, nothing else to read.
    SSR_ONLY_WHERE(_DebugPass != 0 || reflection.a > 0.0)
    {
        float deviceDepth = textureLod(_CameraDepth, v_uv, 0.0).r;
        vec4 specular = textureLod(_GBufferSpecular, v_uv, 0.0);
        vec3 normal = ssrDecodeNormal(textureLod(_GBufferNormal, v_uv, 0.0));
        vec3 cubemap = textureLod(_EnvironmentSpecular, v_uv, 0.0).rgb;
        if (!ssrFinite(reflection)) reflection = vec4(0.0);

        // The view matrix is rigid: the camera sits at -Rᵀt.
        mat3 rotation = mat3(_WorldToCameraMatrix);
        vec3 eye = -(transpose(rotation) * _WorldToCameraMatrix[3].xyz);
        vec3 toEye = normalize(eye - worldPosition(v_uv, deviceDepth));
        float nDotV = max(dot(normal, toEye), 0.0);

        vec3 f0 = specular.rgb;
        vec3 weight = _UseFresnel != 0 ? ssrFresnel(f0, nDotV) * specular.a + f0 * (1.0 - specular.a) : f0;
        float mask = clamp(reflection.a, 0.0, 1.0);
        if (_MaskBlur != 0)
            mask = clamp(0.5 * mask + 0.125 * (textureLodOffset(_ReflectionBuffer, v_uv, 0.0, ivec2(1, 0)).a
                + textureLodOffset(_ReflectionBuffer, v_uv, 0.0, ivec2(-1, 0)).a + textureLodOffset(_ReflectionBuffer, v_uv, 0.0, ivec2(0, 1)).a
                + textureLodOffset(_ReflectionBuffer, v_uv, 0.0, ivec2(0, -1)).a), 0.0, 1.0);
        if (isSky(deviceDepth)) mask = 0.0;
        mask *= _Intensity;
        vec3 reflected = reflection.rgb * weight;

        // Where a ray hit, the traced reflection takes the place of the environment's.
        vec3 combined = source.rgb + (reflected - cubemap) * mask;
        vec3 color;
        switch (_DebugPass)
        {
            case 1: color = reflected * mask; break;
            case 2: color = cubemap; break;
            case 3: color = mix(cubemap, reflected, mask); break;
            case 4: color = vec3(mask); break;
            case 5: color = source.rgb - cubemap + reflected * mask; break;
            case 6: color = vec3(textureLod(_RayCast, v_uv, 0.0).xy, textureLod(_RayCastMask, v_uv, 0.0).r); break;
            case 7: color = vec3(textureLod(_CostMap, v_uv, 0.0).rg, 0.0); break;
            case 8: color = vec3(sqrt(clamp(textureLod(_MinDepth, v_uv, 0.0).r * _CameraDepthRange.w, 0.0, 1.0))); break;
            case 9: color = reflection.rgb; break;
            default: color = combined; break; // the normal image, also for an unknown view
        }
        o_color = vec4(max(color, vec3(0.0)), source.a);
    }
}
#endif

#pragma pass RECURSIVE
#ifdef FRAGMENT
// Last frame's final image, moved to where this frame sees it, so rays pick up last frame's reflections too.
void main()
{
    vec2 motion = texture(_CameraMotion, v_uv).xy;
    vec2 uv = v_uv - motion;
    vec4 c = (uv == clamp(uv, 0.0, 1.0)) ? texture(_MainTex, uv) : texture(_MainTex, v_uv);
    o_color = ssrFinite(c) ? max(c, vec4(0.0)) : vec4(0.0);
}
#endif

#pragma pass COPY_DEPTH
#ifdef FRAGMENT
// Linear eye depth, in scene units; the sky goes to the far plane.
void main()
{
    float d = texture(_CameraDepth, v_uv).r;
    o_color = vec4(ssrEyeDepth(d, _CameraDepthRange.x, _CameraDepthRange.y), 0.0, 0.0, 1.0);
}
#endif

#pragma pass REMOVE_CUBEMAP
#ifdef FRAGMENT
void main()
{
    vec4 c = texture(_MainTex, v_uv);
    o_color = vec4(max(c.rgb - texture(_EnvironmentSpecular, v_uv).rgb, vec3(0.0)), c.a);
}
#endif

#pragma pass COST_MAP
#ifdef FRAGMENT
// r: 1 where a ray is worth casting (a surface, not the sky, with some gloss); g: the surface's roughness.
void main()
{
    float d = texture(_CameraDepth, v_uv).r;
    vec4 specular = texture(_GBufferSpecular, v_uv);
    float reflective = max(max(specular.r, specular.g), specular.b);
    float worth = (!isSky(d) && specular.a > 0.05 && reflective > 0.001) ? 1.0 : 0.0;
    o_color = vec4(worth, 1.0 - specular.a, 0.0, 1.0);
}
#endif

#pragma pass BLIT
#ifdef FRAGMENT
void main() { o_color = texture(_MainTex, v_uv); }
#endif
