// Median filter of the reflection buffer: kernel 0 the five pixels of a cross, kernel 1 the full 3×3. It reads a copy
// of the buffer and writes the buffer, so no pixel reads a neighbour another thread has already filtered.
#pragma kernel Cross
#pragma kernel Square

uniform sampler2D BlurInput;
layout(rgba16f) uniform image2D Result;

void sort2(inout vec4 a, inout vec4 b)
{
    vec4 lo = min(a, b);
    b = max(a, b);
    a = lo;
}

vec4 at(ivec2 p, ivec2 size) { return texelFetch(BlurInput, clamp(p, ivec2(0), size - 1), 0); }

#ifdef Cross
layout(local_size_x = 16, local_size_y = 16) in;
void Cross()
{
    ivec2 id = ivec2(gl_GlobalInvocationID.xy);
    ivec2 size = imageSize(Result);
    if (any(greaterThanEqual(id, size))) return;
    vec4 a = at(id, size), b = at(id + ivec2(1, 0), size), c = at(id - ivec2(1, 0), size);
    vec4 d = at(id + ivec2(0, 1), size), e = at(id - ivec2(0, 1), size);
    // median of five, per channel
    sort2(a, b); sort2(d, e); sort2(a, d); sort2(b, e); sort2(b, c); sort2(c, d); sort2(b, c);
    imageStore(Result, id, c);
}
#endif

#ifdef Square
layout(local_size_x = 16, local_size_y = 16) in;
void Square()
{
    ivec2 id = ivec2(gl_GlobalInvocationID.xy);
    ivec2 size = imageSize(Result);
    if (any(greaterThanEqual(id, size))) return;
    vec4 v[9];
    for (int y = 0; y < 3; y++)
    for (int x = 0; x < 3; x++)
        v[y * 3 + x] = at(id + ivec2(x - 1, y - 1), size);
    // median of nine, per channel
    sort2(v[1], v[2]); sort2(v[4], v[5]); sort2(v[7], v[8]);
    sort2(v[0], v[1]); sort2(v[3], v[4]); sort2(v[6], v[7]);
    sort2(v[1], v[2]); sort2(v[4], v[5]); sort2(v[7], v[8]);
    sort2(v[0], v[3]); sort2(v[5], v[8]); sort2(v[4], v[7]);
    sort2(v[3], v[6]); sort2(v[1], v[4]); sort2(v[2], v[5]);
    sort2(v[4], v[7]); sort2(v[4], v[2]); sort2(v[6], v[4]);
    sort2(v[4], v[2]);
    imageStore(Result, id, v[4]);
}
#endif
