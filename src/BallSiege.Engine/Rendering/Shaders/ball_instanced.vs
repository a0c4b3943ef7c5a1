#version 330
// mesh: sphere billboard
// Many balls per draw; see ball.vs. Each instance's matrix gives its centre (translation) and diameter (x axis).
in vec3 vertexPosition;
// At a fixed place above every location raylib binds by name, as lit_instanced.vs keeps it.
layout(location = 12) in mat4 instanceTransform;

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
    sphereCentre = instanceTransform[3].xyz;
    sphereRadius = 0.5 * length(instanceTransform[0].xyz);
    vec3 world = sphereBillboardPoint(sphereCentre, sphereRadius, viewPosition, vertexPosition);
    fragPosition = world;
    gl_Position = matProjection * matView * vec4(world, 1.0);
}
