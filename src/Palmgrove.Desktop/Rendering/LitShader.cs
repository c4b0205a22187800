/*
 * Pairs two GLSL 330 stages that shade a mesh per pixel. The vertex stage hands world position,
 * world normal, texture coordinate and colour to the fragment stage, which sums the light,
 * multiplies it into the surface colour and lays mist over the result. The stages link by name, so
 * an out variable renamed in one string must be renamed in the other.
 */
namespace Palmgrove.Desktop.Rendering;

// Lambert shading from up to four directional lights plus an ambient term, in world space. Attribute and
// uniform names are Raylib's defaults, so DrawMesh binds the mesh, matrices, colour and texture itself. A surface
// with mist on (see FogMaterial) is then veiled by the noise atlas on texture unit 1, looked up at its world position.
internal static class LitShader
{
    /// <summary>
    /// Must equal the array sizes written as 4 in the fragment source; the shader loops to
    /// lightCount without clamping it, so the count set must not exceed this.
    /// </summary>
    public const int MaxLights = 4;

    /// <summary>
    /// The normal goes in with w = 0, so a translation cannot shift it, and leaves unnormalised: a
    /// zero normal, which GpuResources uploads for meshes without any, stays zero for the fragment
    /// stage to detect.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform mat4 matModel;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragWorld;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragColor = vertexColor;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Light directions point the way the light travels and need unit length, as only the normal is
    /// normalised here. Mist blends the two nearest height layers: with block.y = 4, h = 2.25 takes
    /// 75% of layer 2 and 25% of layer 3, and h stops at 3. The tile arithmetic must match
    /// NoiseAtlases.Layout: a 16 x 4 x 16 block has 18 x 18 tiles, so layer 2 starts at row 36.
    /// Noise up to 0.2 leaves the colour alone, and from 0.75 the veil has its full mistColour.a.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int lightCount;
        uniform vec3 lightDirection[4];
        uniform vec3 lightColor[4];
        uniform vec3 ambient;
        uniform int mist;
        uniform sampler2D noiseAtlas;
        uniform vec4 mistColour;
        uniform vec3 block;
        uniform vec3 drift;
        uniform vec2 height;
        out vec4 finalColor;
        // One height layer of the noise: tiles of width x depth texels with a one-texel rim, stacked up the atlas.
        float layer(vec2 cell, float y)
        {
            vec2 tile = block.xz + 2.0;
            vec2 inTile = 1.0 + (fract(cell / block.xz) * block.xz);
            return texture(noiseAtlas, vec2(inTile.x, inTile.y + (y * tile.y)) / vec2(tile.x, tile.y * block.y)).r;
        }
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
            if (mist == 1)
            {
                vec2 cell = (fragWorld.xz + drift.yz) / drift.x;
                float h = clamp((fragWorld.y - height.x) * height.y, 0.0, block.y - 1.0);
                float below = floor(h);
                float n = mix(layer(cell, below), layer(cell, min(below + 1.0, block.y - 1.0)), h - below);
                finalColor.rgb = mix(finalColor.rgb, mistColour.rgb, mistColour.a * smoothstep(0.2, 0.75, n));
            }
        }
        """;
}
