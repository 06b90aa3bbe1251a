// The vertex stage every mesh shader shares: world position, normal, linear vertex colour, tiled uv, lights.
#ifdef VERTEX
layout(location = 0) in vec3 a_position;
layout(location = 1) in vec3 a_normal;
layout(location = 3) in vec4 a_color;
layout(location = 4) in vec2 a_uv;

out vec3 v_world;
out vec3 v_normal;
out vec4 v_color;
out vec2 v_uv;
flat out ivec4 v_lights;

uniform vec4 _MainTex_ST;

void main()
{
    Instance inst = u_instances[u_base + gl_InstanceID];
    vec4 world = inst.model * vec4(a_position, 1.0);
    v_world = world.xyz;
    v_normal = a_normal.x * inst.n0.xyz + a_normal.y * inst.n1.xyz + a_normal.z * inst.n2.xyz;
    v_color = vec4(toLinear(a_color.rgb), a_color.a);
    v_uv = a_uv * _MainTex_ST.xy + _MainTex_ST.zw;
    v_lights = inst.lights;
    gl_Position = u_viewProj * world;
}
#endif

#ifdef FRAGMENT
in vec3 v_world;
in vec3 v_normal;
in vec4 v_color;
in vec2 v_uv;
flat in ivec4 v_lights;
layout(location = 0) out vec4 o_color;
#endif
