namespace Engine.Raylib;

/// <summary>The one shader of the 3D passes: texture times colour, lit by the main light with an ambient floor.</summary>
internal static class LitShader
{
    /// <summary>
    /// Every mesh is drawn instanced: each instance's matrix carries its colour in the row an affine
    /// transform leaves unused (GLSL m[0..2][3], alpha in m[3][3]); one texture per batch.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            mat4 m = instanceTransform;
            fragColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            fragTexCoord = vertexTexCoord;
            // Exact for uniform and axis-aligned scales, which is what the game uses.
            fragNormal = normalize(mat3(m) * vertexNormal);
            // Two matrix-vector products, not a matrix product per vertex.
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    public const string InstancedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform sampler2D texture0;
        uniform float blob;
        uniform float lit;
        uniform float textured;
        out vec4 finalColor;
        void main()
        {
            // Shadow blobs: black, with the strength carried in the red slot; a regular 16-gon cut
            // out of a square, so that two triangles cover what sixteen thin ones did.
            if (blob > 0.5)
            {
                vec2 p = fragTexCoord - vec2(0.5);
                float side = 6.2831853 / 16.0;
                float off = mod(atan(p.x, p.y), side) - (side * 0.5);
                if (length(p) * cos(off) > 0.5 * cos(side * 0.5)) { discard; }
                finalColor = vec4(0.0, 0.0, 0.0, fragColor.r);
                return;
            }
            vec4 base = textured > 0.5 ? texture(texture0, fragTexCoord) * fragColor : fragColor;
            float d = max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 shade = ambient + (vec3(1.0) - ambient) * lightColor * d;
            finalColor = vec4(base.rgb * mix(vec3(1.0), shade, lit), base.a);
        }
        """;
}
