namespace GizmoDepot.Desktop.Rendering;

/// <summary>
/// The renderer's GLSL 330 programs. Vertices arrive in world space (see <see cref="LitVertex"/>
/// and <see cref="OverlayVertex"/>) in the library's own attribute slots: position 0, the overlay's
/// place across its square 1, normal 2, colour 3, the overlay's parameters 4.
/// </summary>
internal static class Shaders
{
    public const uint PositionAttribute = 0;
    public const uint LocalAttribute = 1;
    public const uint NormalAttribute = 2;
    public const uint ColorAttribute = 3;
    public const uint ParamsAttribute = 4;

    /// <summary>
    /// Flat low-poly colours lit by the sun (directional) and a sky/ground hemisphere, with a soft rim
    /// and a touch of distance haze, all worked out per vertex: a face of a low-poly model has one
    /// normal, so its light is the same all across it, and a software renderer pays for every
    /// instruction of the fragment stage once per pixel. Large faces are cut into tiles where they
    /// are built, so the rim and the haze still follow the distance across them.
    /// </summary>
    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 viewProjection;
        uniform vec3 sunDirection;   // direction the light travels
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 cameraPosition;
        uniform vec3 hazeColor;
        uniform float hazeDistance;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize(vertexNormal);
            float diffuse = max(dot(n, -sunDirection), 0.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 toEye = cameraPosition - vertexPosition;
            float eyeDistance = length(toEye);
            // A soft rim keeps silhouettes readable against a floor of a similar colour.
            float edge = 1.0 - max(dot(n, toEye / max(eyeDistance, 1e-4)), 0.0);
            float rim = edge * edge * edge * 0.12;
            vec3 lit = vertexColor.rgb * (ambient + sunColor * diffuse) + rim;
            float haze = clamp((eyeDistance - hazeDistance) / (hazeDistance * 2.0), 0.0, 0.35);
            fragColor = vec4(mix(lit, hazeColor, haze), vertexColor.a);
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
            // Floors are rows of cubes: where two meet, a side face shares its top edge with the
            // neighbour's top at exactly the same depth, and single pixels of the darker side would
            // win. Upright faces step back by a few steps of the depth buffer, so the top always wins.
            gl_Position.z += 2e-6 * gl_Position.w * (1.0 - abs(n.y));
        }
        """;

    /// <summary>The lit colour, as the vertices worked it out.</summary>
    public const string LitFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>Soft blob shadows and highlight rings, drawn on flat squares over the floor.</summary>
    public const string OverlayVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexLocal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 4) in vec3 vertexParams;
        uniform mat4 viewProjection;
        out vec2 fragLocal;
        flat out vec4 fragColor;
        flat out vec3 fragParams;
        void main()
        {
            fragLocal = vertexLocal;  // −1 … 1 across the square
            fragColor = vertexColor;
            fragParams = vertexParams;
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The shadow's fall-off and the ring's band: the one place where the shape changes across a face.</summary>
    public const string OverlayFragment = """
        #version 330
        in vec2 fragLocal;
        flat in vec4 fragColor;
        flat in vec3 fragParams;   // x: 0 shadow, 1 ring; y: ring's inner radius; z: pulse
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
