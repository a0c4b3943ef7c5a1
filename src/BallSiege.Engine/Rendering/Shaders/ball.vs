#version 330
// A ball drawn on its own: the low-poly sphere is blown up a little so that it covers the true sphere, whose exact
// surface the fragment shader then finds by casting the eye's ray (a round outline at any size, few vertices).
in vec3 vertexPosition;
in vec4 vertexColor;

uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;

out vec3 fragPosition;
out vec4 fragColor;
flat out vec3 sphereCentre;
flat out float sphereRadius;

#include "sphere.glsl"

void main()
{
    sphereCentre = matModel[3].xyz;
    sphereRadius = 0.5 * length(matModel[0].xyz);
    vec3 world = sphereCoverPoint(sphereCentre, sphereRadius, mat3(matModel) * vertexPosition);
    fragPosition = world;
    fragColor = vertexColor;
    gl_Position = matProjection * matView * vec4(world, 1.0);
}
