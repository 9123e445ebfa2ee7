namespace Porthole.Engine.Raylib;

/// <summary>GLSL 330 sources of the backend's shaders; all share Raylib's default vertex stage.</summary>
internal static class ShaderSources
{
    /// <summary>Raylib's default vertex stage: passes texture coordinates and vertex colour through.</summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A tinted texture (or the white shape texture) in a rectangle with anti-aliased rounded corners, blended
    /// towards its luminance by <c>greyAmount</c>. <c>uvRect</c> is the source's first texture coordinate (xy)
    /// and extent (zw), <c>size</c> the rectangle in pixels, <c>radius</c> the corner radius in pixels. A
    /// <c>thickness</c> above 0 keeps only a ring that many pixels wide inside the edge (an outline).
    /// </summary>
    public const string RoundedRect = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 uvRect;
        uniform vec2 size;
        uniform float radius;
        uniform float greyAmount;
        uniform float thickness;
        out vec4 finalColor;

        float roundedBox(vec2 p, vec2 halfSize, float r)
        {
            vec2 q = abs(p) - halfSize + vec2(r);
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            float luminance = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            c.rgb = mix(c.rgb, vec3(luminance), greyAmount);
            vec2 local = (fragTexCoord - uvRect.xy) / uvRect.zw * size;
            float d = roundedBox(local - 0.5 * size, 0.5 * size, radius);
            float coverage = clamp(0.5 - d, 0.0, 1.0);
            if (thickness > 0.0)
            {
                coverage *= clamp(0.5 + d + thickness, 0.0, 1.0);
            }

            finalColor = vec4(c.rgb, c.a * coverage);
        }
        """;

    /// <summary>
    /// A soft shadow drawn over a quad grown by <c>softness</c> on every side: the rounded box of <c>size</c>
    /// pixels and corner <c>radius</c>, fading from full to none across <c>softness</c> either side of its edge.
    /// </summary>
    public const string Shadow = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec2 size;
        uniform float radius;
        uniform float softness;
        out vec4 finalColor;

        float roundedBox(vec2 p, vec2 halfSize, float r)
        {
            vec2 q = abs(p) - halfSize + vec2(r);
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }

        void main()
        {
            vec2 quad = size + vec2(2.0 * softness);
            float d = roundedBox(fragTexCoord * quad - 0.5 * quad, 0.5 * size, radius);
            float s = max(softness, 0.5);
            finalColor = vec4(fragColor.rgb, fragColor.a * (1.0 - smoothstep(-s, s, d)));
        }
        """;

    /// <summary>
    /// Signed distance field text: the glyph face where the field is above <c>threshold</c> (0.5 is the outline
    /// of the glyph; lower is bolder), an outline in <c>outlineColor</c> down to <c>threshold - outlineWidth</c>,
    /// with edges anti-aliased over one screen pixel at any scale.
    /// </summary>
    public const string SdfText = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float threshold;
        uniform float outlineWidth;
        uniform vec4 outlineColor;
        out vec4 finalColor;

        void main()
        {
            float dist = texture(texture0, fragTexCoord).r;
            float w = max(0.7 * length(vec2(dFdx(dist), dFdy(dist))), 0.0001);
            float face = smoothstep(threshold - w, threshold + w, dist);
            if (outlineWidth <= 0.0)
            {
                finalColor = vec4(fragColor.rgb, fragColor.a * face);
                return;
            }

            float edge = threshold - outlineWidth;
            float outer = smoothstep(edge - w, edge + w, dist);
            vec4 c = mix(outlineColor, fragColor, face);
            finalColor = vec4(c.rgb, c.a * outer);
        }
        """;
}
