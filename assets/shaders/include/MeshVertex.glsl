// The vertex stage every mesh shader shares: world position and normal, vertex colour (made linear on upload) and tiled
// uv, and for lit shaders (LIT defined) the shadow-map coordinate and the ambient light.
#ifdef VERTEX
layout(location = 0) in vec3 a_position;
layout(location = 1) in vec3 a_normal;
layout(location = 3) in vec4 a_color;
layout(location = 4) in vec2 a_uv;

out vec3 v_world;
out vec3 v_normal;
out vec4 v_color;
out vec2 v_uv;
#ifdef LIT
out vec4 v_shadowCoord;
out vec3 v_ambient;
#endif

uniform vec4 _MainTex_ST;

// the depth pre-pass computes the same position, and must get the same depth
invariant gl_Position;

void main()
{
    Instance inst = u_instances[u_base + gl_InstanceID];
    vec4 world = inst.model * vec4(a_position, 1.0);
    v_world = world.xyz;
    v_normal = a_normal.x * inst.n0.xyz + a_normal.y * inst.n1.xyz + a_normal.z * inst.n2.xyz;
    v_color = a_color; // already linear
    v_uv = a_uv * _MainTex_ST.xy + _MainTex_ST.zw;
#ifdef LIT
    vec3 n = normalize(v_normal);
    // an object that receives no shadows gets a weight of 0
    v_shadowCoord = inst.n0.w > 0.5 ? shadowCoordOf(world.xyz, n) : vec4(0.0);
    v_ambient = ambientLight(n);
#endif
    gl_Position = u_viewProj * world;
}
#endif

#ifdef FRAGMENT
in vec3 v_world;
in vec3 v_normal;
in vec4 v_color;
in vec2 v_uv;
#ifdef LIT
in vec4 v_shadowCoord;
in vec3 v_ambient;
#endif
layout(location = 0) out vec4 o_color;
#endif
