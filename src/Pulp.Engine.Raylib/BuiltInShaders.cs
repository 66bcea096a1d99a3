namespace Pulp.Engine.Raylib;

/// <summary>GLSL 330 programs for the engine's lit and unlit surfaces, in Raylib's attribute names.</summary>
internal static class BuiltInShaders
{
    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Many copies of one mesh in one draw: the model matrix arrives per instance.
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentInputs = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;

        """;

    // Wrapped diffuse keeps the shadow side from going flat; Blinn highlight; rim from the view angle.
    public const string LitFragment = FragmentInputs + """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 rimColor;
        uniform float rimPower;
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        uniform float orthographic;
        uniform float specular;
        uniform float glossiness;
        uniform float rim;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 v = orthographic > 0.5 ? viewDir : normalize(viewPos - fragPosition);
            float ndl = dot(n, lightDir);
            float wrapped = max((ndl + 0.3) / 1.3, 0.0);
            vec3 h = normalize(lightDir + v);
            float spec = pow(max(dot(n, h), 0.0), glossiness) * specular * smoothstep(0.0, 0.2, ndl);
            float fres = pow(1.0 - max(dot(n, v), 0.0), rimPower) * rim;
            vec3 color = base.rgb * (ambientColor + lightColor * wrapped) + lightColor * spec + rimColor * fres * (0.4 + 0.6 * base.rgb);
            finalColor = vec4(color, base.a);
        }
        """;

    public const string UnlitFragment = FragmentInputs + """
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;
}
