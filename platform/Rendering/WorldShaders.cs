namespace Tetherfall.Platform.Rendering;

/// <summary>GLSL 330 sources of the world shader: lit with a flat-shaded look, or unlit.</summary>
internal static class WorldShaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragUv = vertexTexCoord * texTransform.zw + texTransform.xy;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Many copies of one mesh in one call: each copy's model matrix comes in as a vertex attribute and
    // mvp is then the view and projection only.
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 texTransform;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            fragUv = vertexTexCoord * texTransform.zw + texTransform.xy;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    // The face normal comes from the screen-space slope of the world position, so every triangle is lit
    // as one flat facet whatever normals the mesh carries; the mesh normal only says which side is out.
    public const string Fragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fillDir;
        uniform vec3 fillColor;
        uniform vec3 emission;
        uniform int lit;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
            vec3 c = base.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
                if (dot(n, fragNormal) < 0.0) n = -n;
                float diffuse = max(dot(n, -lightDir), 0.0);
                // Sky light from above, a fill from the side away from the sun and a little bounce from below,
                // so that faces turned from the sun are shaded, never black.
                float skyFill = 0.8 + 0.2 * n.y;
                float fill = max(dot(n, -fillDir), 0.0) + 0.25 * max(-n.y, 0.0);
                c = base.rgb * (ambientColor * skyFill + lightColor * diffuse + fillColor * fill);
            }
            c += emission;
            float f = clamp((distance(fragWorld, cameraPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            c = mix(c, fogColor, f * f);
            finalColor = vec4(c, base.a);
        }
        """;
}
