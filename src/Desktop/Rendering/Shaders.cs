namespace GizmoDepot.Desktop.Rendering;

/// <summary>
/// The renderer's GLSL 330 programs. Instances carry their model matrix (attributes 9–12, one
/// column each) and colour (8); meshes give position (0) and normal (2), the library's own slots.
/// </summary>
internal static class Shaders
{
    public const int PositionAttribute = 0;
    public const int NormalAttribute = 2;
    public const int ColorAttribute = 8;
    public const int ParamsAttribute = 13;
    public const int ModelAttribute = 9;

    /// <summary>Flat low-poly colours lit by the sun (directional) and a sky/ground hemisphere, with a touch of distance haze.</summary>
    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        // The model matrix's rows as columns; their fourth parts, always 0, 0, 0, 1 for a placement,
        // carry the instance's colour instead (one attribute less to fetch for every vertex).
        layout(location = 9) in mat4 instanceModel;
        uniform mat4 viewProjection;
        out vec3 fragNormal;
        flat out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
            mat3 m = mat3(instanceModel);
            vec4 world = vec4(m * vertexPosition + instanceModel[3].xyz, 1.0);
            // Normals through the model's scale: exact for rotated, scaled (unsheared) shapes.
            vec3 inv = vec3(1.0 / max(dot(m[0], m[0]), 1e-8), 1.0 / max(dot(m[1], m[1]), 1e-8), 1.0 / max(dot(m[2], m[2]), 1e-8));
            fragNormal = m * (vertexNormal * inv);
            fragColor = vec4(instanceModel[0].w, instanceModel[1].w, instanceModel[2].w, instanceModel[3].w);
            fragWorld = world.xyz;
            gl_Position = viewProjection * world;
            // Floors are rows of cubes: where two meet, a side face shares its top edge with the
            // neighbour's top at exactly the same depth, and single pixels of the darker side would
            // win. Upright faces step back by a few steps of the depth buffer, so the top always wins.
            gl_Position.z += 2e-6 * gl_Position.w * (1.0 - abs(vertexNormal.y));
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        flat in vec4 fragColor;
        in vec3 fragWorld;
        uniform vec3 sunDirection;   // direction the light travels
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 cameraPosition;
        uniform vec3 hazeColor;
        uniform float hazeDistance;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -sunDirection), 0.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            // A soft rim keeps silhouettes readable against a floor of a similar colour.
            vec3 toEye = normalize(cameraPosition - fragWorld);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.12;
            vec3 lit = fragColor.rgb * (ambient + sunColor * diffuse) + rim;
            float haze = clamp((length(cameraPosition - fragWorld) - hazeDistance) / (hazeDistance * 2.0), 0.0, 0.35);
            finalColor = vec4(mix(lit, hazeColor, haze), fragColor.a);
        }
        """;

    /// <summary>Soft blob shadows and highlight rings, drawn on flat squares over the floor.</summary>
    public const string OverlayVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 8) in vec4 instanceColor;
        layout(location = 9) in mat4 instanceModel;
        layout(location = 13) in vec4 instanceParams;
        uniform mat4 viewProjection;
        out vec2 fragLocal;
        out vec4 fragColor;
        out vec4 fragParams;
        void main()
        {
            fragLocal = vertexPosition.xz * 2.0;  // −1 … 1 across the square
            fragColor = instanceColor;
            fragParams = instanceParams;
            gl_Position = viewProjection * (instanceModel * vec4(vertexPosition, 1.0));
        }
        """;

    public const string OverlayFragment = """
        #version 330
        in vec2 fragLocal;
        in vec4 fragColor;
        in vec4 fragParams;   // x: 0 shadow, 1 ring; y: ring's inner radius; z: pulse
        out vec4 finalColor;
        void main()
        {
            float r = length(fragLocal);
            float a;
            if (fragParams.x < 0.5)
            {
                a = 1.0 - smoothstep(0.35, 1.0, r);
            }
            else
            {
                float inner = fragParams.y;
                float edge = 0.03;
                a = smoothstep(inner - edge, inner + edge, r) * (1.0 - smoothstep(1.0 - edge * 2.0, 1.0, r));
                // A faint glow inside the band, so the spot reads as a place to stand.
                a = max(a, (1.0 - smoothstep(0.0, inner, r)) * 0.12 * fragParams.z);
            }
            if (a <= 0.003) discard;
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;
}
