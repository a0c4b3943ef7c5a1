#version 330
// A blob shadow drawn on its own: the model matrix's y axis is free on a flat disc, so its length carries the opacity.
in vec3 vertexPosition;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;

out vec4 fragColor;
out float fragOpacity;

void main()
{
    fragColor = vertexColor;
    fragOpacity = length(matModel[1].xyz);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
