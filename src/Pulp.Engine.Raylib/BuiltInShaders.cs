/*
 * Holds GLSL source as strings, for meshes and for balls drawn as cards. Each fragment program is
 * joined from three pieces: inputs, a shading piece that defines shade(), and a main that calls
 * it. The vertex outputs must match the fragment inputs by name and type. ORTHOGRAPHIC and
 * CUBE_RIM are not defined in these strings; a define has to go in after the #version line, which
 * GLSL wants first, and ORTHOGRAPHIC must be the same in both impostor stages because their
 * interfaces change with it.
 */
namespace Pulp.Engine.Raylib;

/// <summary>GLSL 330 programs for the engine's lit and unlit surfaces, in Raylib's attribute names.</summary>
internal static class BuiltInShaders
{
    /// <summary>
    /// The mvp here must already include the model matrix, as it multiplies the raw vertex
    /// position; InstancedVertex applies its mvp to a world position instead, so the same uniform
    /// name needs a different matrix there. The normal goes in with w = 0, which keeps translation
    /// out of it.
    /// </summary>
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

    /// <summary>
    /// Has to be the first piece because it carries #version. The four inputs match the outputs of
    /// both SurfaceVertex and InstancedVertex, so one fragment program serves either. The blank
    /// last line ends the string with a newline, so the next piece starts on its own line.
    /// </summary>
    private const string FragmentInputs = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        """;

    // Wrapped diffuse keeps the shadow side from going flat; Blinn highlight; rim from the view angle.
    // A software rasteriser pays for every power on every pixel: the highlight's x^g is taken as
    // (1 - g(1 - x)/16)^16, which is within a few percent where the highlight shows, and a rim of
    // power 3 is two multiplies.
    private const string LitShading = """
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
        uniform vec3 halfDir;
        vec3 shade(vec3 albedo, vec3 n, vec3 position)
        {
        #ifdef ORTHOGRAPHIC
            vec3 v = viewDir;
            vec3 h = halfDir;
        #else
            vec3 v = normalize(viewPos - position);
            vec3 h = normalize(lightDir + v);
        #endif
            float ndl = dot(n, lightDir);
            float wrapped = max((ndl + 0.3) / 1.3, 0.0);
            float lobe = max(1.0 - (1.0 - max(dot(n, h), 0.0)) * glossiness * 0.0625, 0.0);
            lobe *= lobe;
            lobe *= lobe;
            lobe *= lobe;
            lobe *= lobe;
            float highlight = lobe * specular * clamp(ndl * 5.0, 0.0, 1.0);
            float facing = 1.0 - max(dot(n, v), 0.0);
        #ifdef CUBE_RIM
            float fres = facing * facing * facing * rim;
        #else
            float fres = pow(facing, rimPower) * rim;
        #endif
            return albedo * (ambientColor + lightColor * wrapped) + lightColor * highlight + rimColor * fres * (0.4 + 0.6 * albedo);
        }

        """;

    /// <summary>
    /// Keeps the signature of the lit shade(), so either main can be joined to it unchanged. The
    /// uniforms are not read by this body, and a GLSL compiler may drop such uniforms, in which
    /// case their location is -1.
    /// </summary>
    private const string UnlitShading = """
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        uniform float orthographic;
        vec3 shade(vec3 albedo, vec3 n, vec3 position)
        {
            return albedo;
        }

        """;

    /// <summary>
    /// The normal is normalised again because interpolation shortens it: halfway between two unit
    /// normals at right angles its length is about 0.71. Only the colour goes through shade();
    /// alpha is the product of texture, material and vertex alpha.
    /// </summary>
    private const string SurfaceMain = """
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(shade(base.rgb, normalize(fragNormal), fragPosition), base.a);
        }
        """;

    /// <summary>
    /// The shading piece comes before main because GLSL needs shade() declared before its call. In
    /// it, wrapped light falls to zero at ndl = -0.3 rather than 0, and the highlight fades in
    /// between ndl 0 and 0.2, so none shows on the side turned from the light. The four squarings
    /// make the 16th power: with glossiness 32 and n·h = 0.95 the lobe is 0.9^16, about 0.185,
    /// against 0.95^32, about 0.194. With CUBE_RIM defined, rimPower has no effect.
    /// </summary>
    public const string LitFragment = FragmentInputs + LitShading + SurfaceMain;

    /// <summary>
    /// The normal and position are still passed in but do not affect the result, which is texture
    /// times material times vertex colour.
    /// </summary>
    public const string UnlitFragment = FragmentInputs + UnlitShading + SurfaceMain;

    // A sphere or ellipsoid drawn as one camera-facing card per instance: each pixel casts its
    // view ray at the exact surface, so a ball costs six triangles however large it is drawn.
    // Everything the ray needs is affine across the card, so the vertex stage works it out in the
    // unit sphere's space and the pixels only interpolate it.
    public const string ImpostorVertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 radii;
        uniform float boundScale;
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        #ifdef ORTHOGRAPHIC
        // Parallel rays: the direction is one per ball and depth runs linearly along the ray.
        out vec3 rayOrigin;
        flat out vec3 rayDir;
        flat out float rayInvLength2;
        out float depthOrigin;
        flat out float depthStep;
        #else
        out vec3 rayOrigin;
        out vec3 rayDir;
        out vec3 worldOrigin;
        out vec3 worldDir;
        out vec4 clipOrigin;
        out vec4 clipDir;
        #endif
        flat out mat3 normalMatrix;
        void main()
        {
            vec3 centre = instanceTransform[3].xyz;
        #ifdef ORTHOGRAPHIC
            // The outline is the ellipse Q = A Aᵀ, A the body's axes seen along the view; Q's
            // Cholesky factor maps the unit circle onto it, so the card hugs the outline however
            // the body is turned.
            mat3 axes = mat3(instanceTransform[0].xyz * radii.x, instanceTransform[1].xyz * radii.y, instanceTransform[2].xyz * radii.z);
            vec3 across = camRight * axes;
            vec3 up = camUp * axes;
            float l11 = max(sqrt(dot(across, across)), 1e-6);
            float l21 = dot(across, up) / l11;
            float l22 = sqrt(max(dot(up, up) - l21 * l21, 0.0));
            vec2 p = vec2(l11 * vertexPosition.x, l21 * vertexPosition.x + l22 * vertexPosition.y) * boundScale;
            vec3 world = centre + camRight * p.x + camUp * p.y;
        #else
            float r = max(max(length(instanceTransform[0].xyz) * radii.x, length(instanceTransform[1].xyz) * radii.y),
                length(instanceTransform[2].xyz) * radii.z) * boundScale;
            vec3 world = centre + (camRight * vertexPosition.x + camUp * vertexPosition.y) * r;
        #endif
            mat4 inv = inverse(instanceTransform);
        #ifdef ORTHOGRAPHIC
            rayOrigin = (inv * vec4(world, 1.0)).xyz / radii;
            rayDir = (mat3(inv) * -viewDir) / radii;
            rayInvLength2 = 1.0 / dot(rayDir, rayDir);
            gl_Position = mvp * vec4(world, 1.0);
            depthOrigin = gl_Position.z * 0.5 + 0.5;
            depthStep = (mvp * vec4(-viewDir, 0.0)).z * 0.5;
        #else
            worldOrigin = viewPos;
            worldDir = world - viewPos;
            rayOrigin = (inv * vec4(worldOrigin, 1.0)).xyz / radii;
            rayDir = (mat3(inv) * worldDir) / radii;
            clipOrigin = mvp * vec4(worldOrigin, 1.0);
            clipDir = mvp * vec4(worldDir, 0.0);
            gl_Position = mvp * vec4(world, 1.0);
        #endif
            // The hit point's normal is the unit-sphere point divided by the radii, into world space.
            normalMatrix = transpose(mat3(inv)) * mat3(1.0 / radii.x, 0.0, 0.0, 0.0, 1.0 / radii.y, 0.0, 0.0, 0.0, 1.0 / radii.z);
        }
        """;

    /// <summary>
    /// Both branches mirror the outputs of ImpostorVertex, flat qualifiers included. With parallel
    /// rays the direction and depth step are the same over a whole card, so they are flat; in
    /// perspective the direction differs at each pixel and is interpolated. The tint uniform takes
    /// the place of the vertex colour used for meshes.
    /// </summary>
    private const string ImpostorInputs = """
        #version 330
        #ifdef ORTHOGRAPHIC
        in vec3 rayOrigin;
        flat in vec3 rayDir;
        flat in float rayInvLength2;
        in float depthOrigin;
        flat in float depthStep;
        #else
        in vec3 rayOrigin;
        in vec3 rayDir;
        in vec3 worldOrigin;
        in vec3 worldDir;
        in vec4 clipOrigin;
        in vec4 clipDir;
        #endif
        flat in mat3 normalMatrix;
        uniform vec3 radii;
        uniform vec4 tint;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        """;

    // Texture coordinates follow the generated sphere's: u around from +x, v from bottom to top.
    private const string ImpostorMain = """
        void main()
        {
        #ifdef ORTHOGRAPHIC
            float a = 1.0;
            float b = dot(rayOrigin, rayDir) * rayInvLength2;
            float disc = b * b - rayInvLength2 * (dot(rayOrigin, rayOrigin) - 1.0);
        #else
            float a = dot(rayDir, rayDir);
            float b = dot(rayOrigin, rayDir);
            float disc = b * b - a * (dot(rayOrigin, rayOrigin) - 1.0);
        #endif
            if (disc < 0.0)
            {
                discard;
            }

            float t = (-b - sqrt(disc)) / a;
            vec3 q = rayOrigin + t * rayDir;
            vec3 n = normalize(normalMatrix * q);
            vec2 uv = vec2(fract(atan(-q.z, q.x) * 0.15915494), (1.0 + clamp(q.y, -1.0, 1.0)) * 0.5);
        #ifdef ORTHOGRAPHIC
            vec3 hit = vec3(0.0);
            gl_FragDepth = depthOrigin + t * depthStep;
        #else
            vec3 hit = worldOrigin + t * worldDir;
            vec4 clip = clipOrigin + t * clipDir;
            gl_FragDepth = (clip.z / clip.w) * 0.5 + 0.5;
        #endif
            vec4 base = texture(texture0, uv) * colDiffuse * tint;
            finalColor = vec4(shade(base.rgb, n, hit), base.a);
        }
        """;

    /// <summary>
    /// Solves for the ray's nearer hit on the unit sphere. With parallel rays, origin (0.6, 0, 0)
    /// and direction (0, 0, -1) give b = 0, disc = 0.64, t = -0.8 and the point (0.6, 0, 0.8); t is
    /// negative because the card passes through the centre, behind the near surface. An origin 1.1
    /// from the centre gives disc = -0.21 and is discarded. Depth is written from the hit, so balls
    /// meet other geometry at their curved surface. The zero hit position is harmless there, as the
    /// orthographic shade() does not read it.
    /// </summary>
    public const string ImpostorLitFragment = ImpostorInputs + LitShading + ImpostorMain;

    /// <summary>
    /// The ray hit is still needed without lighting: it cuts the round outline, sets the depth and
    /// gives the texture coordinates.
    /// </summary>
    public const string ImpostorUnlitFragment = ImpostorInputs + UnlitShading + ImpostorMain;
}
