// Shared by the reflection effect's full-screen passes and compute kernels: view-space reconstruction, the specular
// lobe and the G-buffer layout (specular colour + smoothness, world normal * 0.5 + 0.5).
const float SSR_PI = 3.14159265359;

// Camera space here looks along +z; a point's eye depth is its z.
vec3 ssrViewPosition(vec2 uv, float eyeDepth, mat4 projection)
{
    vec2 ndc = uv * 2.0 - 1.0;
    return vec3(ndc.x * eyeDepth / projection[0][0], ndc.y * eyeDepth / projection[1][1], eyeDepth);
}

vec3 ssrProject(vec3 view, mat4 projection)
{
    vec4 clip = projection * vec4(view, 1.0);
    return vec3(clip.xy / clip.w * 0.5 + 0.5, clip.w);
}

// The depth buffer stores 0 at the near plane and 1 at the far plane.
float ssrEyeDepth(float deviceDepth, float near, float far)
{
    return near * far / (far - deviceDepth * (far - near));
}

vec3 ssrDecodeNormal(vec4 encoded)
{
    vec3 n = encoded.xyz * 2.0 - 1.0;
    float len = length(n);
    return len > 1e-4 ? n / len : vec3(0.0, 1.0, 0.0);
}

float ssrRoughness(float smoothness)
{
    float r = clamp(1.0 - smoothness, 0.02, 1.0);
    return r * r;
}

float ssrGgx(float nDotH, float a)
{
    float a2 = a * a;
    float d = nDotH * nDotH * (a2 - 1.0) + 1.0;
    return a2 / (SSR_PI * d * d);
}

float ssrSmithVisibility(float nDotL, float nDotV, float a)
{
    float k = a * 0.5;
    float gl = nDotL / (nDotL * (1.0 - k) + k);
    float gv = nDotV / (nDotV * (1.0 - k) + k);
    return gl * gv / max(4.0 * nDotL * nDotV, 1e-4);
}

vec3 ssrFresnel(vec3 f0, float cosTheta)
{
    float x = 1.0 - clamp(cosTheta, 0.0, 1.0);
    float x2 = x * x;
    return f0 + (1.0 - f0) * (x2 * x2 * x); // the fifth power by products: pow is a log and an exp
}

bool ssrFinite(vec4 v)
{
    return !any(isnan(v)) && !any(isinf(v));
}

// Work that only some pixels need (those that can reflect). On a GPU this is an ordinary branch. The software
// rasteriser runs a branch for a whole block of rays or pixels, the ones that did not take it masked; measured there,
// it also runs this loop's body once for a block that no pixel enters (a ray cast whose condition is false everywhere
// costs four times one without the body), so what saves time is what loops inside stop early: a ray's steps end
// when every ray of the block is done.
#define SSR_ONLY_WHERE(condition) for (int ssrOnce = (condition) ? 0 : 1; ssrOnce < 1; ssrOnce++)

// Whether a pixel can reflect, from the cost map alone: a glossy surface (r) smooth enough for the range (g holds
// one minus the smoothness).
bool ssrCanReflect(vec4 cost, float smoothnessRange) { return cost.r > 0.5 && 1.0 - cost.g >= 1.0 - smoothnessRange; }
