// The reflection rays: cast (one importance-sampled ray a pixel, traced over the min-depth pyramid), resolve
// (neighbouring rays shared, weighted by the specular lobe over their pdf, colour from a mip the lobe's cone covers)
// and temporal accumulation (last frame's result moved by the motion vectors and clamped to this frame's range).
#include "../shaders/include/StochasticSSR.glsl"
// compiled in as constants: the resolve without a colour pyramid reads its one level with no per-pixel level
#pragma fixed MaxMipMap Normalization

uniform sampler2D MinDepth;       // linear eye depth, min over each level's 2×2 below
uniform sampler2D CostMap;
uniform sampler2D CameraGBufferTexture1;
uniform sampler2D CameraGBufferTexture2;
uniform sampler2D Noise;

uniform vec4 NoiseSize;
uniform vec4 JitterSizeAndOffset;
uniform vec4 ScreenSize;
uniform vec4 RayCastSize;
uniform vec4 ResolveSize;
uniform vec4 ProjectionParams;    // (1, near, far, 1 / far)
uniform vec4 ZBufferParams;
uniform vec4 WorldSpaceCameraPos;
uniform mat4 WorldToCameraMatrix;
uniform mat4 ProjectionMatrix;
uniform mat4 InverseProjectionMatrix;
uniform mat4 ViewProjectionMatrix;
uniform mat4 InverseViewProjectionMatrix;
uniform mat4 PrevViewProjectionMatrix;
uniform mat4 CameraToWorldMatrix;
uniform float BRDFBias;
uniform float Thickness;
uniform float EdgeFactor;
uniform float SmoothnessRange;
uniform float TResponseMin;
uniform float TResponseMax;
uniform int NumSteps;
uniform int MaxMipMap;
uniform int Normalization;

struct SurfacePoint
{
    vec3 position; // camera space
    vec3 normal;   // camera space
    float smoothness;
    float roughness;
};

// The full-size pixel under a kernel's uv: the camera's images and the depth pyramid's level 0 are read texel for
// texel (a pixel centre filters to the texel itself, and a fetch is the cheaper read on a software rasteriser).
ivec2 screenPixel(vec2 uv) { return ivec2(uv * ScreenSize.xy); }

// The cost map holds one minus the smoothness in g, exactly as the G-buffer's 8 bits hold the smoothness, so the
// surface needs no read of the specular image.
SurfacePoint surfaceAt(vec2 uv, ivec2 pixel, float smoothness)
{
    SurfacePoint s;
    s.position = ssrViewPosition(uv, texelFetch(MinDepth, pixel, 0).r, ProjectionMatrix);
    s.normal = normalize(mat3(WorldToCameraMatrix) * ssrDecodeNormal(texelFetch(CameraGBufferTexture2, pixel, 0)));
    s.smoothness = smoothness;
    s.roughness = ssrRoughness(s.smoothness);
    return s;
}

// Three independent blue-noise values for a pixel (the noise tile repeats over the screen, shifted by the frame's
// jitter). The tile's sides are powers of two, so the wrap is a mask.
vec3 noiseAt(vec2 uv)
{
    ivec2 texel = ivec2(floor((uv * JitterSizeAndOffset.xy + JitterSizeAndOffset.zw) * NoiseSize.xy));
    return texelFetch(Noise, texel & (ivec2(NoiseSize.xy) - 1), 0).rgb;
}

// Each invocation looks after a 2×2 block of pixels and does a kernel's work only for those of them that can reflect,
// one a turn. The software rasteriser runs every line of a kernel for every pixel, whatever its branches, but a loop
// goes round again only while one of its 8 lanes still has work: a block where nothing reflects (the sky, the grass)
// pays for the work once instead of four times. The dispatch still covers 16×16 pixels a group.
#define SSR_BLOCK_GROUP layout(local_size_x = 8, local_size_y = 8) in;

ivec2 blockPixel(int q) { return ivec2(gl_GlobalInvocationID.xy) * 2 + ivec2(q & 1, q >> 1); }

// The pixels of the block (bit q for pixel q) inside an image of this size that the cost map says can reflect, and
// their smoothness, by pixel, in `smoothness`. Pixels outside the image are not among them.
int reflectingPixels(sampler2D costMap, vec4 size, out vec4 smoothness)
{
    int bits = 0;
    smoothness = vec4(0.0);
    for (int q = 0; q < 4; q++)
    {
        ivec2 id = blockPixel(q);
        vec4 cost = texelFetch(costMap, screenPixel((vec2(id) + 0.5) * size.zw), 0);
        smoothness[q] = 1.0 - cost.g;
        if (all(lessThan(id, ivec2(size.xy))) && ssrCanReflect(cost, SmoothnessRange)) bits |= 1 << q;
    }
    return bits;
}

// The block's pixels inside the image that cannot reflect (the bits not set), for their empty results.
int emptyPixels(int reflecting, vec4 size)
{
    int bits = 0;
    for (int q = 0; q < 4; q++)
        if ((reflecting & (1 << q)) == 0 && all(lessThan(blockPixel(q), ivec2(size.xy)))) bits |= 1 << q;
    return bits;
}

// Takes the lowest pixel off a set of bits.
int nextPixel(inout int bits)
{
    int q = findLSB(bits);
    bits &= bits - 1;
    return q;
}

#pragma kernel CSRaycast
#pragma kernel CSResolve
#pragma kernel CSTemporal

#ifdef CSRaycast
SSR_BLOCK_GROUP
layout(rgba16f) uniform writeonly image2D RaycastResult; // hit uv, pdf of the ray, eye depth of the hit
layout(r16f) uniform writeonly image2D MaskResult;       // how far to trust the hit (0 none)

// A half vector of the GGX lobe around +z; xi.y = 0 is the mirror direction.
vec3 sampleLobe(vec2 xi, float a)
{
    float phi = 2.0 * SSR_PI * xi.x;
    float cosTheta = sqrt((1.0 - xi.y) / (1.0 + (a * a - 1.0) * xi.y));
    float sinTheta = sqrt(max(0.0, 1.0 - cosTheta * cosTheta));
    return vec3(cos(phi) * sinTheta, sin(phi) * sinTheta, cosTheta);
}

// Walks the ray across the cells of the min-depth pyramid: a cell the ray crosses wholly in front of its nearest
// depth is skipped, and the next step takes a cell twice as wide; a cell the ray may go behind something in is
// looked at again one level finer. A hit is a pixel whose surface the ray reaches, or passes behind by less than the
// thickness. Returns the hit's uv and the eye depth of the surface hit, or a negative x for none.
// Depths along the ray are compared as their reciprocals, which the screen-space walk interpolates linearly: no
// division per step.
vec3 trace(vec3 origin, vec3 direction, float jitter, int steps)
{
    float near = ProjectionParams.y;
    float rayLength = ProjectionParams.z;
    if (direction.z < 0.0) rayLength = min(rayLength, (origin.z - near) / -direction.z * 0.999);
    vec3 end = origin + direction * rayLength;
    vec4 h0 = ProjectionMatrix * vec4(origin, 1.0);
    vec4 h1 = ProjectionMatrix * vec4(end, 1.0);
    float k0 = 1.0 / h0.w, k1 = 1.0 / h1.w;
    vec2 s0 = (h0.xy * k0 * 0.5 + 0.5) * ScreenSize.xy;
    vec2 s1 = (h1.xy * k1 * 0.5 + 0.5) * ScreenSize.xy;
    vec2 delta = s1 - s0;
    float pixels = max(abs(delta.x), abs(delta.y));
    if (pixels < 1.0) return vec3(-1.0);

    // The part of the ray on screen.
    float tEnd = 1.0;
    if (delta.x > 0.0) tEnd = min(tEnd, (ScreenSize.x - 0.5 - s0.x) / delta.x);
    if (delta.x < 0.0) tEnd = min(tEnd, (0.5 - s0.x) / delta.x);
    if (delta.y > 0.0) tEnd = min(tEnd, (ScreenSize.y - 0.5 - s0.y) / delta.y);
    if (delta.y < 0.0) tEnd = min(tEnd, (0.5 - s0.y) / delta.y);

    // Axes the ray does not move along never give the nearest cell edge.
    vec2 safeDelta = vec2(abs(delta.x) < 1e-6 ? 1e-6 : delta.x, abs(delta.y) < 1e-6 ? 1e-6 : delta.y);
    vec2 invDelta = 1.0 / safeDelta;
    vec2 ahead = step(0.0, delta);
    float pixelT = 1.0 / pixels;
    int maxLevel = textureQueryLevels(MinDepth) - 1;
    // level sizes by halving (fractions dropped, as the pyramid makes them): a size query per step costs more
    ivec2 baseSize = textureSize(MinDepth, 0);
    int level = 0;
    ivec2 size = baseSize;
    float cellSize = 1.0, invCellSize = 1.0;
    float t = pixelT * (1.0 + jitter);
    bool receding = k1 < k0;
    // The step's choices are selects rather than branches: the software rasteriser runs every side of a branch for
    // the whole block of rays anyway.
    for (int i = 0; i < steps; i++)
    {
        vec2 s = s0 + delta * t;
        vec2 cell = floor(s * invCellSize);
        vec2 edges = ((cell + ahead) * cellSize - s0) * invDelta;
        float exit = max(min(edges.x, edges.y), t) + pixelT * 0.01;
        // The ray leaves the screen inside this cell: what is left of it is tested against the cell as it stands.
        bool leaves = exit > tEnd;
        exit = min(exit, tEnd);
        // reciprocal depths at both ends of the step: the larger is the nearer end
        float r0 = mix(k0, k1, t), r1 = mix(k0, k1, exit);
        float sceneDepth = texelFetch(MinDepth, clamp(ivec2(cell), ivec2(0), size - 1), level).r;
        // in front of everything the cell holds all the way to its edge: skip it, and look wider next
        bool inFront = min(r0, r1) * sceneDepth > 1.0;
        bool finest = level == 0;
        bool hit = !inFront && finest && max(r0, r1) * (sceneDepth + Thickness * max(1.0, sceneDepth * 0.1)) > 1.0;
        if (hit) return vec3((s + delta * (exit - t) * 0.5) * ScreenSize.zw, sceneDepth);
        // past the cell: in front of it, or wholly behind a thin object in it; otherwise look again one level finer
        bool advance = inFront || finest;
        // nothing on screen is hit
        if (advance && leaves) break;
        // A ray going away from the camera is at its farthest where it leaves a cell, and that point is the same
        // for every start inside the cell: a wider cell it could not skip once it cannot skip later either. So such
        // a ray only looks wider when it steps into another cell of the next level up; a ray coming nearer may.
        vec2 next = floor((s0 + delta * exit) * (invCellSize * 0.5));
        bool climb = inFront && (!receding || any(notEqual(next, floor(cell * 0.5))));
        t = advance ? exit : t;
        level = climb ? min(level + 1, maxLevel) : inFront ? level : max(level - 1, 0);
        // powers of two made from their exponent bits
        cellSize = uintBitsToFloat(uint(127 + level) << 23);
        invCellSize = uintBitsToFloat(uint(127 - level) << 23);
        size = max(baseSize >> level, ivec2(1));
    }
    return vec3(-1.0);
}

// A rough surface mirrors only a blur of what is near it: its rays walk fewer steps, in proportion to the smoothness,
// every step from a smoothness of 0.5 up and a quarter of them at the roughest.
int stepsFor(float smoothness) { return int(ceil(float(NumSteps) * clamp(2.0 * smoothness, 0.25, 1.0))); }

void raycastAt(ivec2 id, float smoothness)
{
    vec2 uv = (vec2(id) + 0.5) * RayCastSize.zw;
    ivec2 pixel = screenPixel(uv);
    vec4 ray = vec4(0.0);
    float mask = 0.0;
    SurfacePoint s = surfaceAt(uv, pixel, smoothness);
    vec3 toEye = normalize(-s.position);
    // one read for the lobe sample (r, g) and the step jitter (b)
    vec3 xi = noiseAt(uv);
    xi.y = mix(xi.y, 0.0, BRDFBias);
    vec3 up = abs(s.normal.z) < 0.999 ? vec3(0.0, 0.0, 1.0) : vec3(1.0, 0.0, 0.0);
    vec3 tangent = normalize(cross(up, s.normal));
    vec3 bitangent = cross(s.normal, tangent);
    vec3 hLocal = sampleLobe(xi.xy, s.roughness);
    vec3 h = normalize(tangent * hLocal.x + bitangent * hLocal.y + s.normal * hLocal.z);
    vec3 l = reflect(-toEye, h);
    float nDotH = max(dot(s.normal, h), 0.0);
    float vDotH = max(dot(toEye, h), 1e-4);
    if (dot(s.normal, l) > 0.0)
    {
        vec3 origin = s.position + s.normal * (0.002 * s.position.z);
        vec3 hit = trace(origin, l, xi.z, stepsFor(s.smoothness));
        if (hit.x >= 0.0)
        {
            float pdf = ssrGgx(nDotH, s.roughness) * nDotH / (4.0 * vDotH);
            vec2 edge = abs(hit.xy * 2.0 - 1.0);
            float fade = clamp((1.0 - max(edge.x, edge.y)) / max(EdgeFactor, 1e-4), 0.0, 1.0);
            ray = vec4(hit.xy, clamp(pdf, 1e-4, 60000.0), hit.z);
            mask = fade;
        }
    }
    imageStore(RaycastResult, id, ray);
    imageStore(MaskResult, id, vec4(mask));
}

void CSRaycast()
{
    vec4 smoothness;
    int todo = reflectingPixels(CostMap, RayCastSize, smoothness);
    for (int empty = emptyPixels(todo, RayCastSize); empty != 0;)
    {
        ivec2 id = blockPixel(nextPixel(empty));
        imageStore(RaycastResult, id, vec4(0.0));
        imageStore(MaskResult, id, vec4(0.0));
    }
    while (todo != 0)
    {
        int q = nextPixel(todo);
        raycastAt(blockPixel(q), smoothness[q]);
    }
}
#endif

#ifdef CSResolve
SSR_BLOCK_GROUP
uniform sampler2D CameraMotionVectorsTexture;
uniform sampler2D ScreenInput;   // the colour the rays see, its mips the colour pyramid
uniform sampler2D RaycastInput;
uniform sampler2D MaskInput;
layout(rgba16f) uniform writeonly image2D ResolveResult; // reflected colour, coverage

const ivec2 neighbours[4] = ivec2[4](ivec2(0, 0), ivec2(1, 0), ivec2(0, 1), ivec2(1, 1));

void resolveAt(ivec2 id, float smoothness)
{
    vec2 uv = (vec2(id) + 0.5) * ResolveSize.zw;
    ivec2 pixel = screenPixel(uv);
    vec4 result = vec4(0.0);
    SurfacePoint s = surfaceAt(uv, pixel, smoothness);
    vec3 toEye = normalize(-s.position);
    float nDotV = max(dot(s.normal, toEye), 1e-4);
    // MaxMipMap counts the levels the cone may read, the sharp level 0 among them: 1 without a colour pyramid, so
    // the blurred levels (never written then) are never read. Never a level the image does not have. Written so
    // that a MaxMipMap known when the kernel is compiled leaves the sharp level's read with one level for all.
    float maxMip = MaxMipMap > 1 ? float(clamp(MaxMipMap - 1, 0, textureQueryLevels(ScreenInput) - 1)) : 0.0;
    // Half the screen height in pixels over the distance: turns a size at some depth into pixels.
    float pixelsPerUnit = 0.5 * ScreenSize.y * ProjectionMatrix[1][1];
    ivec2 rayPixel = ivec2(uv * RayCastSize.xy);
    ivec2 flip = ivec2(step(0.5, noiseAt(uv).xy) * 2.0 - 1.0);
    // The four rays are a 2×2 block: their masks in one gather (the edge texels repeat where the block reaches past
    // the image, as a clamped fetch would), in the order (0, 1), (1, 1), (1, 0), (0, 0) from its lower-left texel.
    ivec2 lowerLeft = rayPixel + min(flip, ivec2(0));
    vec4 masks = textureGather(MaskInput, (vec2(lowerLeft) + 1.0) * RayCastSize.zw, 0);
    vec3 color = vec3(0.0);
    float colorWeight = 0.0, coverage = 0.0;
    // Rays that hit nothing add nothing. The loop takes only the rays that hit, one a turn, so a block of pixels
    // goes round it as often as its pixel with the most hits: a loop ends when every pixel of the block is done,
    // while a branch, on the software rasteriser, is run for all of them.
    int pending = 0;
    for (int k = 0; k < 4; k++)
    {
        ivec2 corner = rayPixel + neighbours[k] * flip - lowerLeft;
        float mask = corner.y == 1 ? (corner.x == 0 ? masks.x : masks.y) : (corner.x == 1 ? masks.z : masks.w);
        if (mask > 0.0) pending |= 1 << k;
    }
    while (pending != 0)
    {
        int k = findLSB(pending);
        pending &= pending - 1;
        ivec2 corner = rayPixel + neighbours[k] * flip - lowerLeft;
        float mask = corner.y == 1 ? (corner.x == 0 ? masks.x : masks.y) : (corner.x == 1 ? masks.z : masks.w);
        ivec2 p = clamp(rayPixel + neighbours[k] * flip, ivec2(0), ivec2(RayCastSize.xy) - 1);
        vec4 ray = texelFetch(RaycastInput, p, 0);
        vec3 hit = ssrViewPosition(ray.xy, ray.w, ProjectionMatrix);
        vec3 l = normalize(hit - s.position);
        vec3 h = normalize(l + toEye);
        float nDotL = max(dot(s.normal, l), 0.0);
        float nDotH = max(dot(s.normal, h), 0.0);
        float weight = ssrGgx(nDotH, s.roughness) * ssrSmithVisibility(nDotL, nDotV, s.roughness) * nDotL / max(ray.z, 1e-4);
        if (!(weight > 0.0) || isinf(weight)) continue;
        // The lobe's cone, as wide as the roughness, over the distance the ray travelled; the sharp level alone
        // when there are no others.
        float spread = length(hit - s.position) * s.roughness;
        float mip = maxMip > 0.0 ? clamp(log2(max(spread * pixelsPerUnit / max(hit.z, 1e-3), 1.0)), 0.0, maxMip) : 0.0;
        color += textureLod(ScreenInput, ray.xy, mip).rgb * weight;
        colorWeight += weight;
        coverage += mask;
    }
    if (colorWeight > 0.0)
        result = vec4(Normalization != 0 ? color / colorWeight : color / 4.0, coverage / 4.0);
    imageStore(ResolveResult, id, ssrFinite(result) ? result : vec4(0.0));
}

void CSResolve()
{
    vec4 smoothness;
    int todo = reflectingPixels(CostMap, ResolveSize, smoothness);
    for (int empty = emptyPixels(todo, ResolveSize); empty != 0;)
        imageStore(ResolveResult, blockPixel(nextPixel(empty)), vec4(0.0));
    while (todo != 0)
    {
        int q = nextPixel(todo);
        resolveAt(blockPixel(q), smoothness[q]);
    }
}
#endif

#ifdef CSTemporal
SSR_BLOCK_GROUP
uniform sampler2D RaycastInput;
uniform sampler2D MaskInput;
uniform sampler2D PreviousTemporalInput;
uniform sampler2D ScreenInput;   // this frame's resolve
uniform sampler2D CameraMotionVectorsTexture;
uniform sampler2D CameraDepthTexture;
uniform sampler2D _CostMap;      // the frame's global cost map
layout(rgba16f) uniform writeonly image2D TemporalResult;

bool noHistory()
{
    // The previous matrix is all zeros on the first frame and after the history was dropped.
    vec4 sum = abs(PrevViewProjectionMatrix[0]) + abs(PrevViewProjectionMatrix[1])
        + abs(PrevViewProjectionMatrix[2]) + abs(PrevViewProjectionMatrix[3]);
    return dot(sum, vec4(1.0)) == 0.0;
}

void temporalAt(ivec2 id)
{
    ivec2 size = ivec2(ResolveSize.xy);
    vec2 uv = (vec2(id) + 0.5) * ResolveSize.zw;
    ivec2 pixel = screenPixel(uv);
    vec4 result = vec4(0.0);
    vec4 current = texelFetch(ScreenInput, id, 0);
    vec2 motion = texelFetch(CameraMotionVectorsTexture, pixel, 0).xy;
    vec2 previous = uv - motion;
    bool history = !noHistory() && previous == clamp(previous, 0.0, 1.0);
    vec4 past = history ? textureLod(PreviousTemporalInput, previous, 0.0) : vec4(0.0);
    result = current;
    // The range of this frame's neighbourhood (a cross is enough to catch what moved in or out). Where nothing
    // reflected now nor before, the blend gives nothing whatever the range (the clamped history is zero as the
    // range holds this frame's zero), so the neighbours are not read: a loop of no turns, which a block of pixels
    // with nothing to blend ends at once (a branch would be run for the whole block).
    int around = any(notEqual(current, vec4(0.0))) || any(notEqual(past, vec4(0.0))) ? 4 : 0;
    vec4 low = current, high = current;
    for (int k = 0; k < around; k++)
    {
        ivec2 o = k == 0 ? ivec2(1, 0) : k == 1 ? ivec2(-1, 0) : k == 2 ? ivec2(0, 1) : ivec2(0, -1);
        vec4 c = texelFetch(ScreenInput, clamp(id + o, ivec2(0), size - 1), 0);
        low = min(low, c);
        high = max(high, c);
    }
    // (the sky never gets here: the cost map leaves it out)
    if (history)
    {
        vec4 kept = clamp(past, low, high);
        float speed = length(motion * ScreenSize.xy);
        // Still pixels keep more history than moving ones; some of every new frame always comes in, so the
        // jittered rays average out instead of freezing.
        float response = min(mix(TResponseMax, TResponseMin, clamp(speed * 0.5, 0.0, 1.0)), 0.95);
        result = mix(current, kept, response);
    }
    imageStore(TemporalResult, id, ssrFinite(result) ? result : vec4(0.0));
}

// Nothing reflects in a pixel the cost map leaves out (rough surfaces, the sky): nothing to blend.
void CSTemporal()
{
    vec4 smoothness;
    int todo = reflectingPixels(_CostMap, ResolveSize, smoothness);
    for (int empty = emptyPixels(todo, ResolveSize); empty != 0;)
        imageStore(TemporalResult, blockPixel(nextPixel(empty)), vec4(0.0));
    while (todo != 0) temporalAt(blockPixel(nextPixel(todo)));
}
#endif
