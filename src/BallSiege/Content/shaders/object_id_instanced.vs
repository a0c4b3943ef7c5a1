#version 330
// Object-id pass, many renderers of one mesh per draw. Each instance matrix carries its renderer's id colour in its
// last row, where an affine transform has (0, 0, 0, 1): rgb the colour, the last element 2 for an id colour and 1 for
// none (the mesh's vertex colour shows).
in vec3 vertexPosition;
in vec4 vertexColor;
// A fixed place above every location raylib binds by name: left to the linker, the matrix can land on the colour
// slot, and the per-instance divisor it leaves in the mesh's vertex array then breaks every later draw of that mesh.
layout(location = 12) in mat4 instanceTransform;

uniform mat4 mvp;

out vec4 fragColor;

void main()
{
    vec4 id = vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], instanceTransform[3][3]);
    mat4 model = instanceTransform;
    model[0][3] = 0.0;
    model[1][3] = 0.0;
    model[2][3] = 0.0;
    model[3][3] = 1.0;
    fragColor = id.w > 1.5 ? vec4(id.rgb, 1.0) : vertexColor;
    gl_Position = mvp * (model * vec4(vertexPosition, 1.0));
}
