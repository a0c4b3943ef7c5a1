// The exact ball, for the ball's programs and any pass that draws balls in their place (depth_normals_ball): the
// vertex stage stands a small flat polygon (Primitives.SphereBillboard) in front of the ball, facing the eye and just
// covering the pixels the ball can cover; the fragment stage finds the ball's surface by casting the eye's ray and
// writes its true depth.

// Where a corner of the billboard mesh (x, y; z is not used) goes for the ball at centre with radius, seen from eye:
// in the plane across the line of sight through the ball's point nearest the eye, scaled to where the rays that
// touch the ball cut that plane. Every point of the polygon is nearer the eye than the ball's surface behind it, so
// the true depth a fragment writes is never nearer than the polygon's (what depth_greater promises).
vec3 sphereBillboardPoint(vec3 centre, float radius, vec3 eye, vec3 corner)
{
    vec3 toCentre = centre - eye;
    float d2 = dot(toCentre, toCentre);
    float d = sqrt(d2);
    vec3 forward = toCentre / d;
    vec3 side = abs(forward.y) < 0.99 ? vec3(0.0, 1.0, 0.0) : vec3(1.0, 0.0, 0.0);
    vec3 right = normalize(cross(side, forward));
    vec3 up = cross(forward, right);
    // The cone of rays touching the ball, cut (d - radius) from the eye: (d - radius) * radius / sqrt(d^2 - radius^2).
    float reach = (d - radius) * radius / sqrt(max(d2 - radius * radius, 1e-6 * d2));
    return centre - forward * radius + (right * corner.x + up * corner.y) * reach;
}

// Where the ray from eye along ray (normalised) first meets the sphere; false when it passes by.
bool sphereHit(vec3 eye, vec3 ray, vec3 centre, float radius, out vec3 hit)
{
    vec3 oc = eye - centre;
    float b = dot(oc, ray);
    float c = dot(oc, oc) - radius * radius;
    float h = b * b - c;
    hit = eye;
    if (h < 0.0) return false;
    hit = eye + ray * (-b - sqrt(h));
    return true;
}

// The depth-buffer value of a world point (the default depth range): only the clip z and w rows are worked out.
float sphereDepth(mat4 view, mat4 projection, vec3 p)
{
    vec4 v = view * vec4(p, 1.0);
    float z = dot(vec4(projection[0][2], projection[1][2], projection[2][2], projection[3][2]), v);
    float w = dot(vec4(projection[0][3], projection[1][3], projection[2][3], projection[3][3]), v);
    return z / w * 0.5 + 0.5;
}
