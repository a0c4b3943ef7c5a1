#version 330
// Several water planes per draw; see water.vs.
in vec3 vertexPosition;
in vec4 vertexColor;
// At a fixed place above every location raylib binds by name, as lit_instanced.vs keeps it.
layout(location = 12) in mat4 instanceTransform;

uniform mat4 mvp;

out vec3 fragPosition;
out vec4 fragColor;
out vec2 planeUv;
flat out vec2 planeSize;

// The same position from the same input in every program, so the depth-normals pass meets the picture's depth exactly.
invariant gl_Position;

void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;
    fragColor = vertexColor;
    planeUv = vertexPosition.xz;
    planeSize = vec2(length(instanceTransform[0].xyz), length(instanceTransform[2].xyz));
    gl_Position = mvp * world;
}
