namespace Palmgrove.Desktop.Rendering;

// Lambert shading from up to four directional lights plus an ambient term, in world space. Attribute and
// uniform names are Raylib's defaults, so DrawMesh binds the mesh, matrices, colour and texture itself.
internal static class LitShader
{
    public const int MaxLights = 4;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int lightCount;
        uniform vec3 lightDirection[4];
        uniform vec3 lightColor[4];
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 light = ambient;
            float length2 = dot(fragNormal, fragNormal);
            if (length2 < 1e-8)
            {
                // A mesh without normals can't be shaded: show its colour as it is.
                light = vec3(1.0);
            }
            else
            {
                vec3 n = fragNormal * inversesqrt(length2);
                for (int i = 0; i < lightCount; i++)
                {
                    light += lightColor[i] * max(dot(n, -lightDirection[i]), 0.0);
                }
            }
            finalColor = vec4(albedo.rgb * light, albedo.a);
        }
        """;
}
