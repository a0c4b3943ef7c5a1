#version 330
// mesh: sphere billboard
// Depth-normals of a ball drawn on its own: the billboard of ball.vs, so the pass sees the same round ball.
in vec3 vertexPosition;

uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform vec3 viewPosition;

out vec3 fragPosition;
flat out vec3 sphereCentre;
flat out float sphereRadius;

#include "sphere.glsl"

// The same position from the same input in every program, so the depth-normals pass meets the picture's depth exactly.
invariant gl_Position;

void main()
{
    sphereCentre = matModel[3].xyz;
    sphereRadius = 0.5 * length(matModel[0].xyz);
    vec3 world = sphereBillboardPoint(sphereCentre, sphereRadius, viewPosition, vertexPosition);
    fragPosition = world;
    gl_Position = matProjection * matView * vec4(world, 1.0);
}
