namespace Morvane.Desktop.Rendering;

/// <summary>
/// The board's lighting: one directional light plus ambient (the board draws its own edge strips), and an unlit
/// mode for marks and glows. The instanced variant reads each instance's colour from the spare bottom row of
/// its transform (rgb) and its flags and opacity from the corner (1 + flags + 8 × alpha byte; flags: 1 steady, 2 unlit, 4 soft), then restores the
/// affine matrix.
/// </summary>
internal static class Shaders
{
    private const string LIGHTING = """
        uniform vec3 lightDir;
        uniform float time;
        vec3 shade(vec3 base, vec3 n, vec2 uv, float flags)
        {
            float f = floor(flags + 0.5);
            bool unlit = mod(floor(f / 2.0), 2.0) >= 1.0;
            if (unlit) return base;
            float diff = max(dot(normalize(n), lightDir), 0.0);
            return base * (0.50 + 0.56 * diff);
        }
        // Glows fade from the centre to nothing at the rim and breathe slowly.
        float soft(float flags, vec2 local)
        {
            float f = floor(flags + 0.5);
            if (mod(floor(f / 4.0), 2.0) < 1.0) return 1.0;
            float r = clamp(length(local) * 2.0, 0.0, 1.0);
            // shadows: dark under the cube, fading out in the rim around it
            if (mod(f, 2.0) >= 1.0) return 1.0 - smoothstep(0.5, 1.0, r);
            float fall = (1.0 - r) * (1.0 - r);
            return fall * (0.8 + 0.2 * sin(time * 2.6));
        }
        """;

    public const string INSTANCED_VS = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragParams;
        out float fragAlpha;
        out vec2 fragLocal;
        void main()
        {
            mat4 m = instanceTransform;
            // corner = 1 + flags + 8 * alpha (alpha in 0..255)
            float p = m[3][3] - 1.0;
            float a = floor((p + 0.5) / 8.0);
            fragParams = vec4(m[0][3], m[1][3], m[2][3], p - a * 8.0);
            fragAlpha = a / 255.0;
            fragLocal = vertexPosition.xz;
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            fragTexCoord = vertexTexCoord;
            fragNormal = mat3(m) * vertexNormal;
            gl_Position = mvp * m * vec4(vertexPosition, 1.0);
        }
        """;

    public const string INSTANCED_FS = "#version 330\n" + LIGHTING + """
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragParams;
        in float fragAlpha;
        in vec2 fragLocal;
        out vec4 finalColor;
        void main()
        {
            float a = fragAlpha * soft(fragParams.a, fragLocal);
            if (a < 0.004) discard;
            finalColor = vec4(shade(fragParams.rgb, fragNormal, fragTexCoord, fragParams.a), a);
        }
        """;

    /// <summary>
    /// The opaque cubes, most of every frame's pixels: lit, no marks, no glow, so the fragment step is the light
    /// alone (a software renderer runs it for every pixel of every cube face).
    /// </summary>
    public const string PLAIN_FS = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragParams;
        in float fragAlpha;
        in vec2 fragLocal;
        uniform vec3 lightDir;
        out vec4 finalColor;
        void main()
        {
            float diff = max(dot(normalize(fragNormal), lightDir), 0.0);
            finalColor = vec4(fragParams.rgb * (0.50 + 0.56 * diff), 1.0);
        }
        """;

    public const string SINGLE_VS = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec2 fragLocal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragLocal = vertexPosition.xz;
            fragNormal = mat3(matModel) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SINGLE_FS = "#version 330\n" + LIGHTING + """
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec2 fragLocal;
        uniform vec4 colDiffuse;
        uniform float flags;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(shade(colDiffuse.rgb, fragNormal, fragTexCoord, flags), colDiffuse.a * soft(flags, fragLocal));
        }
        """;

    /// <summary>
    /// A particle's soft disc, from the centre of its square to nothing at the rim, worked out at each pixel instead
    /// of read from a texture: a software renderer filters a texture at a cost several times the sum, and the big
    /// halos over the goals cover much of a small board. The corners, which add nothing, are not blended at all.
    /// </summary>
    public const string PARTICLE_FS = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            // as the 128-pixel gradient picture drawn before: its centre half a pixel off, its steps rounded down
            float a = 1.0 - clamp(length(fragTexCoord * 128.0 - vec2(64.5)) / 64.0, 0.0, 1.0) - 0.5 / 255.0;
            if (a <= 0.0) discard;
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    /// <summary>
    /// The texture's colours alone, for laying the interface's picture over the frame: the default shader's
    /// multiplying by the vertex colour and the tint is work a software renderer does for every pixel it covers.
    /// </summary>
    public const string TEXTURE_ONLY_FS = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    /// <summary>
    /// Vertex colours alone, for the window-wide backdrop: raylib's default shader also samples its white texture at
    /// every pixel, which gives the same colours and costs a software renderer a tenth of the frame.
    /// </summary>
    public const string VERTEX_COLOUR_FS = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
