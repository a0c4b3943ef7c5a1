#version 330
// A water plane drawn on its own: the fragment shader gets the world position and the plane's own coordinates and
// size, for the shimmer and the lighter rim along its edges.
in vec3 vertexPosition;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;

out vec3 fragPosition;
out vec4 fragColor;
out vec2 planeUv;
flat out vec2 planeSize;

// The same position from the same input in every program, so the depth-normals pass meets the picture's depth exactly.
invariant gl_Position;

void main()
{
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    fragColor = vertexColor;
    planeUv = vertexPosition.xz;
    planeSize = vec2(length(matModel[0].xyz), length(matModel[2].xyz));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
