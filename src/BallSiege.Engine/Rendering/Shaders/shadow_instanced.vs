#version 330
// Every blob shadow of the frame in one draw; each instance's y axis length is its opacity (the disc is flat).
in vec3 vertexPosition;
// At a fixed place above every location raylib binds by name, as lit_instanced.vs keeps it.
layout(location = 12) in mat4 instanceTransform;

uniform mat4 mvp;

out vec2 discPoint;
out float fragOpacity;

void main()
{
    discPoint = vertexPosition.xz * 2.0;
    fragOpacity = length(instanceTransform[1].xyz);
    vec4 world = instanceTransform * vec4(vertexPosition.x, 0.0, vertexPosition.z, 1.0);
    gl_Position = mvp * world;
}
