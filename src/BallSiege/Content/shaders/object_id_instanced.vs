#version 330
// Object-id pass, many renderers of one mesh per draw.
in vec3 vertexPosition;
in vec4 vertexColor;
// A fixed place above every location raylib binds by name: left to the linker, the matrix can land on the colour
// slot, and the per-instance divisor it leaves in the mesh's vertex array then breaks every later draw of that mesh.
layout(location = 12) in mat4 instanceTransform;

uniform mat4 mvp;

out vec4 fragColor;

void main()
{
    fragColor = vertexColor;
    gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
}
