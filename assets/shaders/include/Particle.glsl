// Camera-facing quads, one instance per particle (binding 2), corners from gl_VertexID as a triangle strip.
struct Particle
{
    vec4 posSize;   // world position, size
    vec4 color;     // linear colour and alpha
};

layout(std430, binding = 2) readonly buffer Particles { Particle u_particles[]; };

#ifdef VERTEX
out vec2 v_uv;
out vec4 v_color;

void main()
{
    Particle p = u_particles[u_base + gl_InstanceID];
    vec2 corner = vec2(float(gl_VertexID & 1), float((gl_VertexID >> 1) & 1)) * 2.0 - 1.0;
    vec3 right = vec3(u_view[0][0], u_view[1][0], u_view[2][0]);
    vec3 up = vec3(u_view[0][1], u_view[1][1], u_view[2][1]);
    vec3 world = p.posSize.xyz + (right * corner.x + up * corner.y) * (p.posSize.w * 0.5);
    v_uv = corner * 0.5 + 0.5;
    v_color = p.color;
    gl_Position = u_viewProj * vec4(world, 1.0);
}
#endif

#ifdef FRAGMENT
in vec2 v_uv;
in vec4 v_color;
layout(location = 0) out vec4 o_color;
#endif
