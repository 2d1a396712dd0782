namespace CatapultKeep.Desktop;

/// <summary>GLSL 330 sources of the game's own shaders.</summary>
internal static class Shaders
{
    // What every lit copy brings (its model matrix as four rows, in the row-vector convention of
    // System.Numerics as it lies in memory, its colour, and its glow with an unlit share in w), and
    // where it lands. Normals use the inverse-transpose of the model matrix, worked out from the
    // row lengths (exact for rotation and scale without shear); the normal comes out unnormalised.
    private const string InstanceInputs = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec3 vertexNormal;
        layout(location = 2) in vec4 instanceRow0;
        layout(location = 3) in vec4 instanceRow1;
        layout(location = 4) in vec4 instanceRow2;
        layout(location = 5) in vec4 instanceRow3;
        layout(location = 6) in vec4 instanceColor;
        layout(location = 7) in vec4 instanceEmission;

        uniform mat4 viewProjection;

        vec4 instanceWorld()
        {
            return vertexPosition.x * instanceRow0 + vertexPosition.y * instanceRow1 + vertexPosition.z * instanceRow2 + instanceRow3;
        }

        vec3 instanceNormal()
        {
            vec3 inverseScale2 = 1.0 / max(vec3(dot(instanceRow0.xyz, instanceRow0.xyz), dot(instanceRow1.xyz, instanceRow1.xyz), dot(instanceRow2.xyz, instanceRow2.xyz)), vec3(1e-12));
            vec3 n = vertexNormal * inverseScale2;
            return n.x * instanceRow0.xyz + n.y * instanceRow1.xyz + n.z * instanceRow2.xyz;
        }
        """;

    // The light and the fog, the same whether worked out per pixel or per vertex: ambient from sky
    // and ground, the sun, a rim and a highlight, the glow and unlit share, then the fog by distance.
    private const string Lighting = """
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 cameraPosition;
        uniform vec4 fog;

        vec3 shade(vec3 n, vec3 position, vec4 color, vec4 emission)
        {
            vec3 toLight = -sunDirection;
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 eye = cameraPosition - position;
            float distance = length(eye);
            vec3 toEye = eye / max(distance, 1e-6);
            // Whole powers as products: a software renderer works pow out as exp2(y * log2(x)), two long series, in every pixel.
            float edge = 1.0 - max(dot(n, toEye), 0.0);
            float rim = edge * edge * edge * 0.12;
            float s = max(dot(reflect(-toLight, n), toEye), 0.0);
            float s2 = s * s;
            float s4 = s2 * s2;
            float s8 = s4 * s4;
            float highlight = s8 * s8 * s8 * 0.18 * diffuse;
            vec3 lit = color.rgb * (ambient + sunColor * diffuse) + vec3(rim + highlight) * sunColor;
            vec3 glowing = mix(lit, color.rgb, emission.w) + emission.rgb;
            float thickness = fog.w * distance;
            float through = exp(-(thickness * thickness));
            return mix(fog.rgb, glowing, through);
        }
        """;

    /// <summary>Lit, fogged, instanced meshes, the light worked out per pixel.</summary>
    public const string LitVertex = $$"""
        #version 330
        {{InstanceInputs}}

        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec4 surfaceColor;
        out vec4 surfaceEmission;

        void main()
        {
            vec4 world = instanceWorld();
            worldNormal = instanceNormal();
            worldPosition = world.xyz;
            surfaceColor = instanceColor;
            surfaceEmission = instanceEmission;
            gl_Position = viewProjection * world;
        }
        """;

    public const string LitFragment = $$"""
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec4 surfaceColor;
        in vec4 surfaceEmission;

        {{Lighting}}

        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(shade(normalize(worldNormal), worldPosition, surfaceColor, surfaceEmission), surfaceColor.a);
        }
        """;

    /// <summary>
    /// The same light worked out once per vertex instead of per pixel, for copies a few dozen
    /// pixels across or less: across such a copy the light barely changes, and a software renderer
    /// spends most of the picture's fill time on the per-pixel light of the crowd.
    /// </summary>
    public const string VertexLitVertex = $$"""
        #version 330
        {{InstanceInputs}}

        {{Lighting}}

        out vec4 shaded;

        void main()
        {
            vec4 world = instanceWorld();
            shaded = vec4(shade(normalize(instanceNormal()), world.xyz, instanceColor, instanceEmission), instanceColor.a);
            gl_Position = viewProjection * world;
        }
        """;

    public const string VertexLitFragment = """
        #version 330
        in vec4 shaded;
        out vec4 finalColor;

        void main()
        {
            finalColor = shaded;
        }
        """;

    /// <summary>
    /// The sky, drawn as one rectangle over the screen after the opaque world, at the far plane
    /// (its corners come in as -1 to 1 on screen and stay there): each pixel's view direction is
    /// rebuilt from the camera's axes and picks a colour from the gradient; with fog on, the band
    /// near the horizon fades into the fog colour so the ground meets the sky.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 ndc;

        void main()
        {
            ndc = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec2 ndc;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        uniform vec3 cameraForward;
        uniform vec2 tanHalfFov;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform float sharpness;
        uniform vec4 fog;

        out vec4 finalColor;

        void main()
        {
            vec3 direction = normalize(cameraForward + ndc.x * tanHalfFov.x * cameraRight + ndc.y * tanHalfFov.y * cameraUp);
            float elevation = direction.y;
            float t = 1.0 - pow(1.0 - abs(elevation), sharpness);
            vec3 color = mix(skyHorizon, elevation >= 0.0 ? skyTop : skyBottom, t);
            if (fog.w > 0.0)
            {
                float haze = 1.0 - smoothstep(-0.05, 0.35, elevation);
                color = mix(color, fog.rgb, haze * clamp(fog.w * 40.0, 0.0, 1.0));
            }

            finalColor = vec4(color, 1.0);
        }
        """;
}
