namespace Morvane.Desktop.Rendering;

/// <summary>
/// The board's lighting: one directional light plus ambient, thin dark strips along face edges, and an unlit
/// mode for marks and glows. The instanced variant reads each instance's colour from the spare bottom row of
/// its transform (rgb) and its flags from the corner (1 + flags), then restores the affine matrix.
/// </summary>
internal static class Shaders
{
    private const string LIGHTING = """
        uniform vec3 lightDir;
        uniform vec3 edgeColor;
        float edgeMask(vec2 uv)
        {
            vec2 d = min(uv, 1.0 - uv);
            float e = min(d.x, d.y);
            float w = fwidth(e);
            return 1.0 - smoothstep(0.035 - w, 0.035 + w, e);
        }
        vec3 shade(vec3 base, vec3 n, vec2 uv, float flags)
        {
            float f = floor(flags + 0.5);
            bool edges = mod(f, 2.0) >= 1.0;
            bool unlit = mod(floor(f / 2.0), 2.0) >= 1.0;
            if (unlit) return base;
            float diff = max(dot(normalize(n), lightDir), 0.0);
            vec3 c = base * (0.50 + 0.56 * diff);
            if (edges) c = mix(c, edgeColor, 0.45 * edgeMask(uv));
            return c;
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
        void main()
        {
            mat4 m = instanceTransform;
            fragParams = vec4(m[0][3], m[1][3], m[2][3], m[3][3] - 1.0);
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
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(shade(fragParams.rgb, fragNormal, fragTexCoord, fragParams.a), 1.0);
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
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = mat3(matModel) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SINGLE_FS = "#version 330\n" + LIGHTING + """
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform float flags;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(shade(colDiffuse.rgb, fragNormal, fragTexCoord, flags), colDiffuse.a);
        }
        """;
}
