/*
 * Holds the GLSL source of two programs: InstancedVertex feeds InstancedFragment for meshes and
 * shadow blobs, and SphereVertex feeds SphereFragment for ray-cast spheres. Outputs and inputs are
 * matched by name within a pair, so a rename must be made on both sides. The two fragment shaders
 * repeat the same light formula, and a change to one alone would make spheres and meshes differ
 * under the same light. The sphere pair takes its radius from the length of the matrix's first
 * column alone, so its instances need a uniform scale: a column of length 2 gives radius 1.
 */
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

    /// <summary>
    /// The blob branch returns before texture and light. It folds the angle into one of 16 sectors,
    /// so off is 0 at the middle of an edge and 11.25 degrees at a corner: the shape reaches 0.5
    /// from the centre at corners and about 0.49 at edges. Otherwise, lightDir points away from the
    /// light and must have unit length, as only the normal is normalised here. Light fills what
    /// ambient leaves: ambient 0.3, white light and d 0.5 give 0.3 + 0.7 * 0.5 = 0.65. With lit at
    /// 0 the base colour passes unshaded.
    /// </summary>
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

    /// <summary>
    /// Opaque spheres as camera-facing quads: each pixel casts its sight line at the sphere and takes
    /// the hit's normal, depth and texture place, so a sphere costs two triangles and stays exactly round.
    /// Same instance layout as <see cref="InstancedVertex"/>; the object's unit sphere has radius 0.5.
    /// </summary>
    public const string SphereVertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 eye;
        uniform vec3 viewDir;
        uniform float ortho;
        out vec3 fragWorld;
        out vec4 fragColor;
        flat out vec3 center;
        flat out float radius;
        flat out mat3 axes;
        void main()
        {
            mat4 m = instanceTransform;
            fragColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            center = m[3].xyz;
            float scale = length(m[0].xyz);
            radius = 0.5 * scale;
            axes = mat3(m[0].xyz / scale, m[1].xyz / scale, m[2].xyz / scale);
            vec3 f = viewDir;
            float reach = radius;
            if (ortho < 0.5)
            {
                vec3 toCenter = center - eye;
                float d = length(toCenter);
                f = toCenter / d;
                // The sight lines touching the sphere meet the plane through its centre in a circle this wide.
                reach = radius * d / sqrt(max((d * d) - (radius * radius), 1e-6));
            }
            vec3 side = abs(f.y) > 0.99 ? vec3(1.0, 0.0, 0.0) : vec3(0.0, 1.0, 0.0);
            vec3 right = normalize(cross(side, f));
            vec3 up = cross(f, right);
            // A little margin so that the rasteriser's coverage never trims the outline.
            fragWorld = center + (((right * vertexPosition.x) + (up * vertexPosition.y)) * (reach * 1.05));
            gl_Position = mvp * vec4(fragWorld, 1.0);
        }
        """;

    /// <summary>
    /// Solves the sight line against the sphere with a unit dir and takes the nearer root: from 5
    /// away with radius 0.5, b is -5, h is 0.25 and the hit lies at 4.5. A negative h is a miss,
    /// which trims the quad's corners and margin. In ortho the origin is moved back two radii so
    /// the hit lies ahead of it. Depth is written from the hit, not the flat quad, so spheres cut
    /// into other geometry correctly. Multiplying n * axes applies the inverse rotation, and the
    /// explicit texture level avoids a seam where u jumps from 1 to 0.
    /// </summary>
    public const string SphereFragment = """
        #version 330
        in vec3 fragWorld;
        in vec4 fragColor;
        flat in vec3 center;
        flat in float radius;
        flat in mat3 axes;
        uniform mat4 mvp;
        uniform vec3 eye;
        uniform vec3 viewDir;
        uniform float ortho;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform sampler2D texture0;
        uniform float textured;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = ortho > 0.5 ? viewDir : normalize(fragWorld - eye);
            vec3 origin = ortho > 0.5 ? fragWorld - (viewDir * (2.0 * radius)) : eye;
            vec3 oc = origin - center;
            float b = dot(oc, dir);
            float h = (b * b) - (dot(oc, oc) - (radius * radius));
            if (h < 0.0) { discard; }
            vec3 p = origin + (dir * (-b - sqrt(h)));
            vec3 n = (p - center) / radius;
            vec4 clip = mvp * vec4(p, 1.0);
            gl_FragDepth = 0.5 * ((gl_DepthRange.diff * (clip.z / clip.w)) + gl_DepthRange.near + gl_DepthRange.far);
            vec4 base = fragColor;
            if (textured > 0.5)
            {
                // The sphere mesh's mapping: u around the object's y axis from x toward z, v from pole to pole.
                vec3 o = n * axes;
                float u = atan(o.z, o.x) / 6.2831853;
                base *= textureLod(texture0, vec2(u - floor(u), acos(clamp(o.y, -1.0, 1.0)) / 3.1415927), 0.0);
            }
            float d = max(dot(n, -lightDir), 0.0);
            vec3 shade = ambient + ((vec3(1.0) - ambient) * lightColor * d);
            finalColor = vec4(base.rgb * shade, base.a);
        }
        """;
}
