namespace Hunker.Engine.Raylib;

/// <summary>The GLSL 330 programs of the scene renderer (public so a plain raylib program can draw with the same ones).</summary>
public static class ShaderSources
{
    /// <summary>Vertex stage shared by the lit and flat programs: world position and normal for the fragment stage.</summary>
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Lit surfaces: one directional light with a wrapped Lambert term (the unlit side keeps some shape),
    /// a sky/ground hemisphere ambient, a faint fill from the opposite side, a slight darkening of faces that
    /// look along X, a darker band where sides meet the ground (y = 0), a rim of sky light at grazing angles, then linear distance fog between the fog start and end.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightToward;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 skyColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toView = viewPosition - fragPosition;
            float distanceToView = length(toView);
            vec3 v = toView / max(distanceToView, 0.0001);

            float wrap = 0.35;
            float key = clamp((dot(n, lightToward) + wrap) / (1.0 + wrap), 0.0, 1.0);
            float up = n.y * 0.5 + 0.5;
            vec3 hemisphere = ambientColor * mix(0.62, 1.0, up);

            // A faint fill from the sky opposite the sun keeps the unlit side readable.
            vec3 fillToward = normalize(vec3(-lightToward.x, 0.25, -lightToward.z));
            float fill = max(dot(n, fillToward), 0.0) * 0.16;

            // Sides facing along X read a little darker than those facing along Z, so neighbouring faces
            // of a box never merge even when the sun lights them equally.
            float faces = dot(n * n, vec3(0.86, 1.0, 0.94));
            vec3 light = (hemisphere + lightColor * key * 0.62 + skyColor * fill) * faces;

            // Sides darken a little where they meet the ground, which seats objects on the floor.
            float contact = mix(0.72, 1.0, smoothstep(0.0, 0.45, fragPosition.y));
            light *= mix(contact, 1.0, clamp(n.y, 0.0, 1.0));
            vec3 color = colDiffuse.rgb * light;

            float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0) * 0.12;
            color += skyColor * rim * up;

            float fog = clamp((distanceToView - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog);
            finalColor = vec4(color, colDiffuse.a);
        }
        """;

    /// <summary>Unlit surfaces (effects, lamps): the flat colour, fogged like everything else.</summary>
    public const string FlatFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            float d = length(viewPosition - fragPosition);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(colDiffuse.rgb, fogColor, fog), colDiffuse.a);
        }
        """;

    /// <summary>Blob shadow quads: texture coordinates 0..1 across the quad give a soft dark disc, faded by fog.</summary>
    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec2 fragTexCoord;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>See <see cref="ShadowVertex"/>; the disc's strength arrives as colDiffuse's alpha.</summary>
    public const string ShadowFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragPosition;
        uniform vec4 colDiffuse;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            float r = length(fragTexCoord * 2.0 - 1.0);
            float disc = 1.0 - smoothstep(0.25, 1.0, r);
            float d = length(viewPosition - fragPosition);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(colDiffuse.rgb, colDiffuse.a * disc * (1.0 - fog));
        }
        """;
}
