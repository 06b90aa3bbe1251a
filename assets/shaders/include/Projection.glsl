// Shared by projectors: a box (unit cube scaled into the world) whose pixels look up the scene's depth, rebuild the
// world position behind them and keep only what lies inside the box.
uniform mat4 u_boxToWorld;
uniform mat4 u_worldToBox;

#ifdef VERTEX
layout(location = 0) in vec3 a_position;
void main()
{
    gl_Position = u_viewProj * (u_boxToWorld * vec4(a_position, 1.0));
}
#endif

#ifdef FRAGMENT
layout(binding = 12) uniform sampler2D u_sceneDepth;
layout(location = 0) out vec4 o_color;

struct BoxHit
{
    vec3 world;
    vec3 normal;   // of the surface, facing the camera
    vec3 local;    // -0.5..0.5 inside the box
    float facing;  // how squarely the surface faces the projection, 0..1
    bool inside;
};

BoxHit projectIntoBox()
{
    BoxHit h;
    vec2 uv = gl_FragCoord.xy * u_screen.zw;
    float depth = texture(u_sceneDepth, uv).r;
    vec4 w = u_invViewProj * vec4(uv * 2.0 - 1.0, depth, 1.0);
    h.world = w.xyz / w.w;
    vec3 n = cross(dFdx(h.world), dFdy(h.world));
    n = length(n) > 1e-12 ? normalize(n) : vec3(0.0, 1.0, 0.0);
    if (dot(n, u_cameraPos.xyz - h.world) < 0.0) n = -n;
    h.normal = n;
    h.local = (u_worldToBox * vec4(h.world, 1.0)).xyz;
    vec3 along = normalize(vec3(u_boxToWorld[2].xyz));
    h.facing = clamp(dot(n, -along) * 2.0, 0.0, 1.0);
    h.inside = depth < 1.0 && all(lessThanEqual(abs(h.local), vec3(0.5)));
    return h;
}
#endif
