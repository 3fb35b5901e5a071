/*
 * Compiles and owns the GPU program that UiVertexStream draws with. The stream creates it on its
 * first upload, so a graphics context must exist by then. Each flush sets the matrix and texture
 * slot through the uniform locations looked up here once.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>
/// The canvases' GPU program: the texel times the vertex colour, which is what raylib's own 2D shader does
/// with a white diffuse, so widgets look as they did through raylib's batch. Owns the program.
/// </summary>
internal sealed unsafe class UiShader : IDisposable
{
    /// <summary>
    /// These numbers must equal the layout locations in VertexSource, since UiVertexStream binds
    /// its attributes by them.
    /// </summary>
    public const uint Position = 0;
    public const uint TexCoord = 1;
    public const uint Color = 2;

    /// <summary>
    /// Forcing z to 0 keeps the matrix's depth from pushing a widget past the near or far plane.
    /// </summary>
    private const string VertexSource = """
        #version 330
        layout(location = 0) in vec2 aPosition;
        layout(location = 1) in vec2 aTexCoord;
        layout(location = 2) in vec4 aColor;
        uniform mat4 uMvp;
        out vec2 vTexCoord;
        out vec4 vColor;
        void main()
        {
            vTexCoord = aTexCoord;
            vColor = aColor;
            gl_Position = uMvp * vec4(aPosition, 0.0, 1.0);
            gl_Position.z = 0.0;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 vTexCoord;
        in vec4 vColor;
        uniform sampler2D uTexture;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(uTexture, vTexCoord) * vColor;
        }
        """;

    private Shader _shader;

    public UiShader()
    {
        _shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        // On a failed compile raylib can return its default shader's id, so testing for 0 alone
        // would miss it.
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The canvas shader did not compile (see the raylib lines in the log).");
        }

        Mvp = RL.GetShaderLocation(_shader, "uMvp");
        Texture = RL.GetShaderLocation(_shader, "uTexture");
    }

    public uint Id => _shader.Id;

    public int Mvp { get; }

    public int Texture { get; }

    public void Dispose()
    {
        if (_shader.Id != 0)
        {
            RL.UnloadShader(_shader);
            // Clearing the id makes a second Dispose do nothing.
            _shader = default;
        }
    }
}
