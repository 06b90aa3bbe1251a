// The sky: a gradient from the ground colour through the horizon to the zenith, and the sun's disc and glow.
#pragma queue Background
#pragma zwrite Off
#pragma ztest LessEqual
#pragma cull Off
#pragma property _SunSize float 0.9995
#pragma property _SunIntensity float 20
#pragma property _SunGlow float 0.12
#include "include/Common.glsl"

#ifdef VERTEX
out vec3 v_dir;
void main()
{
    vec2 p = fullScreenPosition(gl_VertexID);
    vec4 w = u_invViewProj * vec4(p, 1.0, 1.0);
    v_dir = w.xyz / w.w - u_cameraPos.xyz;
    gl_Position = vec4(p, 1.0, 1.0);
}
#endif

#ifdef FRAGMENT
in vec3 v_dir;
uniform float _SunSize;
uniform float _SunIntensity;
uniform float _SunGlow;
layout(location = 0) out vec4 o_color;

void main()
{
    vec3 d = normalize(v_dir);
    vec3 c = skyColor(d);
    if (u_sunDir.w > 0.0)
    {
        float cosA = dot(d, u_sunDir.xyz);
        float disc = smoothstep(_SunSize - 0.0004, _SunSize, cosA);
        float halo = pow(max(cosA, 0.0), 400.0) * 0.3;
        // a wide glow round the sun, strongest low in the sky where the air is thickest
        halo += pow(max(cosA, 0.0), 6.0) * _SunGlow * (1.0 - clamp(d.y, 0.0, 1.0));
        c += u_sunColor.rgb * (disc * _SunIntensity + halo) * step(0.0, d.y + 0.02);
    }
    o_color = vec4(c, 1.0);
}
#endif
