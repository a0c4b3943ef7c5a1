// The exact ball inside its covering mesh, for the ball's programs and any pass that draws balls in their place
// (depth_normals_ball): the low-poly sphere is blown up a little so that it covers the true sphere, whose surface
// the fragment stage finds by casting the eye's ray.

const float SphereCover = 1.08;

// The covering mesh's vertex in the direction of the mesh's vertex from the centre.
vec3 sphereCoverPoint(vec3 centre, float radius, vec3 direction)
{
    return centre + normalize(direction) * radius * SphereCover;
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
