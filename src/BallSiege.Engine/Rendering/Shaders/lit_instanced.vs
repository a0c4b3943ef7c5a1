#version 330
// Many renderers of one mesh and material per draw: each instance brings its own model matrix.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
// A fixed place above every location raylib binds by name: left to the linker, the matrix can land on the colour
// slot, and the per-instance divisor it leaves in the mesh's vertex array then breaks every later draw of that mesh.
layout(location = 12) in mat4 instanceTransform;

uniform mat4 mvp;

out vec3 fragPosition;
out vec3 fragNormal;
out vec4 fragColor;

// The same position from the same input in every program, so the depth-normals pass meets the picture's depth exactly.
invariant gl_Position;

void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;
    // The model matrix itself, not its inverse transpose: exact for uniform scale and for the axis-aligned normals of
    // stretched boxes (bricks, blocks), and an inverse per vertex is costly on software renderers.
    fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
    fragColor = vertexColor;
    gl_Position = mvp * world;
}
