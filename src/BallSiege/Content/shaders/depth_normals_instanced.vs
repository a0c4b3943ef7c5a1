#version 330
// Depth-normals pre-pass, many renderers of one mesh per draw.
in vec3 vertexPosition;
in vec3 vertexNormal;
// A fixed place above every location raylib binds by name: left to the linker, the matrix can land on the colour
// slot, and the per-instance divisor it leaves in the mesh's vertex array then breaks every later draw of that mesh.
layout(location = 12) in mat4 instanceTransform;

uniform mat4 mvp;
uniform mat4 matView;

out vec3 viewNormal;
out float viewDepth;

// The same position from the same input in every program, so the depth-normals pass meets the picture's depth exactly.
invariant gl_Position;

void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    vec4 view = matView * world;
    viewDepth = view.z;
    viewNormal = mat3(matView) * normalize(mat3(instanceTransform) * vertexNormal);
    gl_Position = mvp * world;
}
