#version 330
// Depth-normals of a ball drawn on its own: the covering mesh of ball.vs, so the pass sees the same round ball.
in vec3 vertexPosition;

uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;

out vec3 fragPosition;
flat out vec3 sphereCentre;
flat out float sphereRadius;

#include "sphere.glsl"

void main()
{
    sphereCentre = matModel[3].xyz;
    sphereRadius = 0.5 * length(matModel[0].xyz);
    vec3 world = sphereCoverPoint(sphereCentre, sphereRadius, mat3(matModel) * vertexPosition);
    fragPosition = world;
    gl_Position = matProjection * matView * vec4(world, 1.0);
}
