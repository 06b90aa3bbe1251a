// Lighting shared by the lit shaders: the sun with its shadow map, point lights, and the sky's ambient and
// reflected light (an ambient cube integrated from the sky cube, and the sky cube itself for shiny surfaces).
//
// Software rasterisers run both sides of an "if" for every pixel, but skip a loop that no pixel of a block needs,
// so optional work sits in loops of zero or one turn.

layout(binding = 10) uniform sampler2DShadow u_shadowMap;
layout(binding = 11) uniform samplerCube u_envMap;

const float PI = 3.14159265;

struct Surface
{
    vec3 world;
    vec3 normal;        // unit, facing the viewer's side
    vec3 albedo;
    float metallic;
    float smoothness;
    vec4 shadowCoord;   // shadow-map uv, depth and weight (shadowCoordOf)
    vec3 ambient;       // the sky's light on this normal (ambientLight)
};

// The sky's light from every side: +x, -x, +y, -y, +z, -z.
vec3 ambientLight(vec3 n)
{
    vec3 sq = n * n;
    return sq.x * (n.x >= 0.0 ? u_ambientCube[0].rgb : u_ambientCube[1].rgb)
         + sq.y * (n.y >= 0.0 ? u_ambientCube[2].rgb : u_ambientCube[3].rgb)
         + sq.z * (n.z >= 0.0 ? u_ambientCube[4].rgb : u_ambientCube[5].rgb);
}

// Where a point lies in the sun's shadow map, pushed out along its normal against acne, and in w how much the
// shadow counts there: 1 up to 90% of the shadow distance, fading to 0 at it. The sun's projection is
// orthographic, so this can be computed per vertex and interpolated.
vec4 shadowCoordOf(vec3 world, vec3 normal)
{
    vec3 p = (u_shadowMatrix * vec4(world + normal * u_shadowParams.y, 1.0)).xyz;
    float d = distance(world, u_cameraPos.xyz);
    float fade = clamp((u_shadowParams.w - d) / (u_shadowParams.w * 0.1), 0.0, 1.0);
    return vec4(p, fade);
}

#ifdef FRAGMENT
// The shadow map's sampler clamps to a border that reads as lit, so points beside the map need no test.
float sunShadow(vec4 p)
{
    float s = 1.0;
    for (int k = 0; k < (p.w > 0.0 ? u_counts.w : 0); k++)
    {
        float z = min(p.z, 1.0) - u_shadowParams.z;
        // one filtered tap is a 2x2 comparison; soft shadows add three more
        float sum = texture(u_shadowMap, vec3(p.xy, z));
        float t = u_shadowParams.x;
        for (int j = 0; j < u_counts.y; j++)
            sum = (sum + texture(u_shadowMap, vec3(p.xy + vec2(t, -t), z)) + texture(u_shadowMap, vec3(p.xy + vec2(-t, t), z))
                 + texture(u_shadowMap, vec3(p.xy + vec2(t, t), z))) * 0.25;
        s = mix(1.0, sum, u_sunColor.w * p.w);
    }
    return s;
}

// One light's contribution (GGX, Schlick-Smith, Schlick); a white light of intensity 1 straight on a white matte
// surface gives 1.
vec3 directLight(vec3 N, vec3 V, float NdotV, vec3 L, vec3 diffuse, vec3 F0, float a2, float k, vec3 radiance)
{
    float NdotL = max(dot(N, L), 0.0);
    vec3 H = normalize(V + L);
    float NdotH = max(dot(N, H), 0.0);
    float VdotH = max(dot(V, H), 0.0);
    float dd = NdotH * NdotH * (a2 - 1.0) + 1.0;
    float x = 1.0 - VdotH;
    float x2 = x * x;
    vec3 F = F0 + (1.0 - F0) * (x2 * x2 * x);
    // D * G / (4 NdotV NdotL) * PI, with the NdotL and NdotV of G cancelled
    float specular = a2 / (dd * dd * 4.0 * (NdotV * (1.0 - k) + k) * (NdotL * (1.0 - k) + k) + 1e-5);
    return (diffuse * (1.0 - F) + F * specular) * radiance * NdotL;
}

vec3 envBRDF(vec3 F0, float rough, float NdotV)
{
    const vec4 c0 = vec4(-1.0, -0.0275, -0.572, 0.022);
    const vec4 c1 = vec4(1.0, 0.0425, 1.04, -0.04);
    vec4 r = rough * c0 + c1;
    float a004 = min(r.x * r.x, exp2(-9.28 * NdotV)) * r.x + r.y;
    vec2 AB = vec2(-1.04, 1.04) * a004 + r.zw;
    return F0 * AB.x + AB.y;
}

// A point light's diffuse light: lamps on a car or by the road are small, and their highlights would hardly show.
// The falloff is 1 at the light and 0 at its range.
vec3 pointLight(int li, vec3 world, vec3 N, vec3 diffuse)
{
    vec3 toLight = u_pointPos[li].xyz - world;
    float dist2 = max(dot(toLight, toLight), 1e-8);
    float range = max(u_pointPos[li].w, 1e-4);
    float x2 = dist2 / (range * range);
    float window = clamp(1.0 - x2 * x2, 0.0, 1.0);
    float NdotL = max(dot(N, toLight), 0.0) * inversesqrt(dist2);
    return diffuse * u_pointColor[li].rgb * (window * window / (1.0 + 25.0 * x2) * NdotL);
}

// The colours a surface's albedo and metalness give: what it scatters diffusely, and what it reflects head-on.
vec3 diffuseColor(vec3 albedo, float metallic) { return albedo * (1.0 - metallic); }
vec3 specularColor(vec3 albedo, float metallic) { return mix(vec3(0.04), albedo, metallic); }

// Sun, the point lights of this pixel's screen tile, and the sky's ambient light; the sky's reflection comes out
// apart in envSpecular (the deferred path keeps it in its own image). Both paths shade through this.
vec3 shadeSurface(vec3 world, vec3 N, vec3 diffuse, vec3 F0, float smoothness, vec4 shadowCoord, vec3 ambient,
                  out vec3 envSpecular)
{
    vec3 V = normalize(u_cameraPos.xyz - world);
    float NdotV = max(dot(N, V), 1e-4);
    float rough = clamp(1.0 - smoothness, 0.04, 1.0);
    float a = rough * rough;
    float a2 = a * a;
    float k = (rough + 1.0) * (rough + 1.0) * 0.125;
    vec3 color = vec3(0.0);

    for (int i = 0; i < u_counts.z; i++)
        color += directLight(N, V, NdotV, u_sunDir.xyz, diffuse, F0, a2, k, u_sunColor.rgb) * sunShadow(shadowCoord);

    // the lights of this tile that reach this pixel (up to four), then their shading: tiles away from every
    // light skip the first loop, pixels out of reach the second
    ivec2 tile = ivec2(gl_FragCoord.xy) >> u_tiles.z;
    uvec2 mask = u_lightTiles[tile.y * u_tiles.x + tile.x];
    ivec4 near = ivec4(0);
    int n = 0;
    for (int w = 0; w < 2; w++)
    {
        uint bits = w == 0 ? mask.x : mask.y;
        while (bits != 0u)
        {
            int li = findLSB(bits) + w * 32;
            bits &= bits - 1u;
            vec3 d = u_pointPos[li].xyz - world;
            if (n < 4 && dot(d, d) < u_pointPos[li].w * u_pointPos[li].w) { near[n] = li; n++; }
        }
    }
    for (int i = 0; i < n; i++) color += pointLight(near[i], world, N, diffuse);

    // a rough surface reflects the sky about as blurred as the ambient light; shiny ones look up the sky cube
    vec3 R = reflect(-V, N);
    vec3 reflection = ambientLight(R);
    for (int j = 0; j < (rough < 0.45 ? 1 : 0); j++) reflection = textureLod(u_envMap, R, rough * u_ambient.z).rgb;
    envSpecular = reflection * (u_ambient.y * envBRDF(F0, rough, NdotV));
    return color + diffuse * ambient * u_ambient.x;
}

// Everything together, for shaders that draw their lit colour at once.
vec3 shade(Surface s)
{
    vec3 env;
    vec3 c = shadeSurface(s.world, s.normal, diffuseColor(s.albedo, s.metallic), specularColor(s.albedo, s.metallic),
                          s.smoothness, s.shadowCoord, s.ambient, env);
    return c + env;
}
#endif
