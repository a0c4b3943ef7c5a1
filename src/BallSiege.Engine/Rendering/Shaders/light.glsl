// Toy-like lighting shared by every lit surface: a sky/ground ambient and a warm key light, for the unit normal n
// and the direction the light travels.
vec3 toyLight(vec3 n, vec3 lightDirection)
{
    vec3 toLight = -lightDirection;
    float diffuse = max(dot(n, toLight), 0.0);
    vec3 sky = vec3(0.80, 0.88, 1.00);
    vec3 ground = vec3(0.52, 0.50, 0.55);
    vec3 ambient = mix(ground, sky, n.y * 0.5 + 0.5) * 0.55;
    return ambient + vec3(1.0, 0.97, 0.92) * diffuse * 0.62;
}
