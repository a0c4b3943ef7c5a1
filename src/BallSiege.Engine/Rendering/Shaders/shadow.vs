#version 330
// A blob shadow drawn on its own: the model matrix's y axis is free on a flat disc, so its length carries the opacity.
in vec3 vertexPosition;

uniform mat4 mvp;
uniform mat4 matModel;

out vec2 discPoint;
out float fragOpacity;

void main()
{
    discPoint = vertexPosition.xz * 2.0;
    fragOpacity = length(matModel[1].xyz);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
