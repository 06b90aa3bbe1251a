// Per-camera values, shared by every shader (binding 0).
layout(std140, binding = 0) uniform Frame
{
    mat4 u_view;
    mat4 u_proj;
    mat4 u_viewProj;
    mat4 u_invViewProj;
    mat4 u_shadowMatrix;
    vec4 u_cameraPos;     // xyz, w = time in seconds
    vec4 u_sunDir;        // towards the sun; w = 1 when there is a sun
    vec4 u_sunColor;      // linear colour times intensity; w = shadow strength (0: no shadows)
    vec4 u_ambient;       // x ambient strength, y reflection strength, z last mip of the sky cube
    vec4 u_shadowParams;  // x texel size, y normal offset, z depth bias, w shadow distance
    vec4 u_screen;        // width, height, 1 / width, 1 / height
    vec4 u_skyTop;
    vec4 u_skyHorizon;
    vec4 u_skyGround;
    ivec4 u_counts;       // x point lights, y 1 for soft shadows, z 1 with a sun, w 1 with sun shadows
    vec4 u_ambientCube[6]; // the sky's light on surfaces facing +x, -x, +y, -y, +z, -z
    ivec4 u_tiles;         // x tiles per row, y tile size in pixels, z its log2
    vec4 u_pointPos[64];  // xyz, w = range
    vec4 u_pointColor[64];
};

struct Instance
{
    mat4 model;
    vec4 n0, n1, n2;      // rows of the normal matrix; n0.w is 1 when the object receives shadows
};

layout(std430, binding = 1) readonly buffer Instances { Instance u_instances[]; };

// Which point lights reach each screen tile: a bit per light (two words for 64 lights), rows of u_tiles.x tiles
// of u_tiles.y pixels.
layout(std430, binding = 3) readonly buffer LightTiles { uvec2 u_lightTiles[]; };

uniform int u_base;

// Colours arrive as authored (sRGB); values above 1 are HDR intensities and stay as they are.
vec3 toLinear(vec3 c)
{
    vec3 lo = c / 12.92;
    vec3 hi = pow((max(c, vec3(0.0)) + 0.055) / 1.055, vec3(2.4));
    vec3 lin = mix(lo, hi, step(vec3(0.04045), c));
    return mix(lin, c, step(vec3(1.0), c));
}

vec3 skyColor(vec3 dir)
{
    float h = dir.y;
    vec3 up = mix(u_skyHorizon.rgb, u_skyTop.rgb, pow(clamp(h, 0.0, 1.0), 0.6));
    vec3 down = mix(u_skyHorizon.rgb, u_skyGround.rgb, pow(clamp(-h * 4.0, 0.0, 1.0), 0.5));
    return h >= 0.0 ? up : down;
}

// A triangle covering the screen, from gl_VertexID (no vertex input).
vec2 fullScreenPosition(int id)
{
    return vec2(float((id << 1) & 2), float(id & 2)) * 2.0 - 1.0;
}
