#version 330
// Depth-normals pre-pass, one renderer per draw.
in vec3 vertexPosition;
in vec3 vertexNormal;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matNormal;

out vec3 viewNormal;
out float viewDepth;

// The same position from the same input in every program, so the depth-normals pass meets the picture's depth exactly.
invariant gl_Position;

void main()
{
    vec4 view = matView * (matModel * vec4(vertexPosition, 1.0));
    viewDepth = view.z;
    viewNormal = mat3(matView) * normalize(mat3(matNormal) * vertexNormal);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
