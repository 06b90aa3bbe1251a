layout(binding = 10) uniform sampler2DShadow u_shadowMap;
layout(binding = 11) uniform samplerCube u_envMap;

const float PI = 3.14159265;

float sunShadow(vec3 world, vec3 normal)
{
    if (u_sunColor.w <= 0.0) return 1.0;
    vec4 sc = u_shadowMatrix * vec4(world + normal * u_shadowParams.y, 1.0);
    vec3 p = sc.xyz / sc.w;
    if (p.x <= 0.0 || p.y <= 0.0 || p.x >= 1.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float t = u_shadowParams.x;
    float z = p.z - u_shadowParams.z;
    float s = texture(u_shadowMap, vec3(p.xy + vec2(-0.5, -0.5) * t, z))
            + texture(u_shadowMap, vec3(p.xy + vec2(0.5, -0.5) * t, z))
            + texture(u_shadowMap, vec3(p.xy + vec2(-0.5, 0.5) * t, z))
            + texture(u_shadowMap, vec3(p.xy + vec2(0.5, 0.5) * t, z));
    s *= 0.25;
    float d = distance(world, u_cameraPos.xyz);
    float fade = clamp((u_shadowParams.w - d) / (u_shadowParams.w * 0.1), 0.0, 1.0);
    return mix(1.0, s, u_sunColor.w * fade);
}

// One light's contribution; a white light of intensity 1 straight on a white matte surface gives 1.
vec3 directLight(vec3 N, vec3 V, vec3 L, vec3 diffuse, vec3 F0, float rough, vec3 radiance)
{
    float NdotL = max(dot(N, L), 0.0);
    if (NdotL <= 0.0) return vec3(0.0);
    vec3 H = normalize(V + L);
    float NdotV = max(dot(N, V), 1e-4);
    float NdotH = max(dot(N, H), 0.0);
    float VdotH = max(dot(V, H), 0.0);
    float a = rough * rough;
    float a2 = a * a;
    float dd = NdotH * NdotH * (a2 - 1.0) + 1.0;
    float D = a2 / (PI * dd * dd);
    float k = (rough + 1.0) * (rough + 1.0) / 8.0;
    float G = NdotV / (NdotV * (1.0 - k) + k) * NdotL / (NdotL * (1.0 - k) + k);
    vec3 F = F0 + (1.0 - F0) * pow(1.0 - VdotH, 5.0);
    vec3 spec = D * G * F / (4.0 * NdotV * NdotL + 1e-4);
    return (diffuse * (1.0 - F) + spec * PI) * radiance * NdotL;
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

float pointFalloff(float dist, float range)
{
    float x = clamp(dist / max(range, 1e-4), 0.0, 1.0);
    float window = 1.0 - x * x * x * x;
    return window * window / (1.0 + 25.0 * x * x);
}

// Sun, up to four point lights, and the sky's ambient and reflected light.
vec3 shade(vec3 world, vec3 N, vec3 albedo, float metallic, float smoothness, ivec4 lights)
{
    vec3 V = normalize(u_cameraPos.xyz - world);
    float rough = clamp(1.0 - smoothness, 0.04, 1.0);
    vec3 F0 = mix(vec3(0.04), albedo, metallic);
    vec3 diffuse = albedo * (1.0 - metallic);
    vec3 color = vec3(0.0);
    if (u_sunDir.w > 0.0)
        color += directLight(N, V, u_sunDir.xyz, diffuse, F0, rough, u_sunColor.rgb) * sunShadow(world, N);
    for (int i = 0; i < 4; i++)
    {
        int li = lights[i];
        if (li < 0) break;
        vec3 toLight = u_pointPos[li].xyz - world;
        float dist = length(toLight);
        float att = pointFalloff(dist, u_pointPos[li].w);
        if (att > 0.0) color += directLight(N, V, toLight / max(dist, 1e-4), diffuse, F0, rough, u_pointColor[li].rgb * att);
    }
    float NdotV = max(dot(N, V), 1e-4);
    vec3 irradiance = textureLod(u_envMap, N, u_ambient.z).rgb * u_ambient.x;
    vec3 R = reflect(-V, N);
    vec3 reflection = textureLod(u_envMap, R, rough * u_ambient.z).rgb * u_ambient.y;
    color += diffuse * irradiance + reflection * envBRDF(F0, rough, NdotV);
    return color;
}
