// The vertex stage of a full-screen pass: one triangle over the whole target, v_uv 0..1 from the bottom-left.
#ifdef VERTEX
out vec2 v_uv;
void main()
{
    vec2 p = vec2(float((gl_VertexID << 1) & 2), float(gl_VertexID & 2)) * 2.0 - 1.0;
    v_uv = p * 0.5 + 0.5;
    gl_Position = vec4(p, 0.0, 1.0);
}
#endif
