using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lanternfall.Engine.RaylibBackend;

/// <summary>
/// Our own quad batch on raylib's default shader: vertices are written straight into a managed array and uploaded
/// once per texture run, instead of a dozen native calls per sprite through raylib's immediate batch. Drawn with
/// whatever target and projection raylib has active; raylib's own pending batch is flushed first so the order holds.
/// </summary>
internal sealed unsafe class SpriteBatch : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public float X, Y, Z, U, V;
        public uint Rgba;
    }

    private const int MaxQuads = 8192; // 32768 vertices: 16-bit indices
    private readonly Vertex[] _vertices = new Vertex[MaxQuads * 4];
    private uint _vao, _vbo, _ebo;
    private int _quads;
    private uint _texture;
    private float _invW, _invH;
    private bool _ready;

    public int DrawCalls { get; set; }

    /// <summary>Depth given to the quads added from now on (raylib's 2D projection: 0 nearest, −1 farthest).</summary>
    public float Depth { get; set; }

    /// <summary>Quads added from now on are drawn with the cut-out shader: texels under half alpha are dropped
    /// (they neither colour nor hide anything), the rest drawn as they are.</summary>
    public bool Cutout
    {
        get => _cutout;
        set
        {
            if (value == _cutout) return;
            Flush();
            _cutout = value;
        }
    }

    private bool _cutout;
    private Shader _cutoutShader;
    private bool _hasCutoutShader;

    private const string CutoutVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main() { fragTexCoord = vertexTexCoord; fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string CutoutFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor; if (c.a < 0.5) discard; finalColor = c; }
        """;

    private void Init()
    {
        _ready = true;
        var indices = new ushort[MaxQuads * 6];
        for (int q = 0, v = 0; q < MaxQuads; q++, v += 4)
        {
            int i = q * 6;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        int* locs = Rlgl.GetShaderLocsDefault();
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (Vertex* pv = _vertices) _vbo = Rlgl.LoadVertexBuffer(pv, _vertices.Length * sizeof(Vertex), true);
        int stride = sizeof(Vertex);
        uint posLoc = (uint)locs[(int)ShaderLocationIndex.VertexPosition];
        uint uvLoc = (uint)locs[(int)ShaderLocationIndex.VertexTexcoord01];
        uint colLoc = (uint)locs[(int)ShaderLocationIndex.VertexColor];
        Rlgl.SetVertexAttribute(posLoc, 3, Rlgl.FLOAT, false, stride, 0);
        Rlgl.EnableVertexAttribute(posLoc);
        Rlgl.SetVertexAttribute(uvLoc, 2, Rlgl.FLOAT, false, stride, 12);
        Rlgl.EnableVertexAttribute(uvLoc);
        Rlgl.SetVertexAttribute(colLoc, 4, Rlgl.UNSIGNED_BYTE, true, stride, 20);
        Rlgl.EnableVertexAttribute(colLoc);
        fixed (ushort* pi = indices) _ebo = Rlgl.LoadVertexBufferElement(pi, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Call before the first quad of a run and after any raylib drawing.</summary>
    public void Begin()
    {
        if (!_ready) Init();
        Rlgl.DrawRenderBatchActive();
        _quads = 0;
        _texture = 0;
    }

    private void Use(uint texture, int width, int height)
    {
        if (texture == _texture && _quads < MaxQuads) return;
        Flush();
        _texture = texture;
        _invW = 1f / width;
        _invH = 1f / height;
    }

    /// <summary>A rectangle placed like raylib's DrawTexturePro (origin lands on dest's position, rotation clockwise in degrees).</summary>
    public void Quad(uint texture, int texWidth, int texHeight, in Lanternfall.Engine.Rendering.RectF src, in Lanternfall.Engine.Rendering.RectF dest, Vector2 origin, float rotation, uint rgba)
    {
        Use(texture, texWidth, texHeight);
        float u0, u1, v0, v1;
        if (src.Width >= 0) { u0 = src.X * _invW; u1 = (src.X + src.Width) * _invW; }
        else { u0 = (src.X - src.Width) * _invW; u1 = src.X * _invW; }
        if (src.Height >= 0) { v0 = src.Y * _invH; v1 = (src.Y + src.Height) * _invH; }
        else { v0 = (src.Y - src.Height) * _invH; v1 = src.Y * _invH; }

        float x0, y0, x1, y1, x2, y2, x3, y3; // top-left, bottom-left, bottom-right, top-right
        if (rotation == 0)
        {
            float x = dest.X - origin.X, y = dest.Y - origin.Y;
            x0 = x; y0 = y;
            x1 = x; y1 = y + dest.Height;
            x2 = x + dest.Width; y2 = y + dest.Height;
            x3 = x + dest.Width; y3 = y;
        }
        else
        {
            float r = rotation * (MathF.PI / 180f);
            float s = MathF.Sin(r), c = MathF.Cos(r);
            float dx = -origin.X, dy = -origin.Y, w = dest.Width, h = dest.Height;
            x0 = dest.X + dx * c - dy * s; y0 = dest.Y + dx * s + dy * c;
            x1 = dest.X + dx * c - (dy + h) * s; y1 = dest.Y + dx * s + (dy + h) * c;
            x2 = dest.X + (dx + w) * c - (dy + h) * s; y2 = dest.Y + (dx + w) * s + (dy + h) * c;
            x3 = dest.X + (dx + w) * c - dy * s; y3 = dest.Y + (dx + w) * s + dy * c;
        }
        float z = Depth;
        ref var v = ref _vertices[_quads * 4];
        v = new Vertex { X = x0, Y = y0, Z = z, U = u0, V = v0, Rgba = rgba };
        Unsafe(ref v, 1) = new Vertex { X = x1, Y = y1, Z = z, U = u0, V = v1, Rgba = rgba };
        Unsafe(ref v, 2) = new Vertex { X = x2, Y = y2, Z = z, U = u1, V = v1, Rgba = rgba };
        Unsafe(ref v, 3) = new Vertex { X = x3, Y = y3, Z = z, U = u1, V = v0, Rgba = rgba };
        _quads++;
    }

    /// <summary>Four free corners (top-left, bottom-left, bottom-right, top-right of the source) with a colour each.</summary>
    public void Quad4(uint texture, int texWidth, int texHeight, in Lanternfall.Engine.Rendering.RectF src, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, uint c0, uint c1, uint c2, uint c3)
    {
        Use(texture, texWidth, texHeight);
        float u0 = src.X * _invW, u1 = (src.X + src.Width) * _invW;
        float v0 = src.Y * _invH, v1 = (src.Y + src.Height) * _invH;
        float z = Depth;
        ref var v = ref _vertices[_quads * 4];
        v = new Vertex { X = p0.X, Y = p0.Y, Z = z, U = u0, V = v0, Rgba = c0 };
        Unsafe(ref v, 1) = new Vertex { X = p1.X, Y = p1.Y, Z = z, U = u0, V = v1, Rgba = c1 };
        Unsafe(ref v, 2) = new Vertex { X = p2.X, Y = p2.Y, Z = z, U = u1, V = v1, Rgba = c2 };
        Unsafe(ref v, 3) = new Vertex { X = p3.X, Y = p3.Y, Z = z, U = u1, V = v0, Rgba = c3 };
        _quads++;
    }

    private static ref Vertex Unsafe(ref Vertex first, int offset) => ref System.Runtime.CompilerServices.Unsafe.Add(ref first, offset);

    /// <summary>Draws what is pending; call before any raylib drawing, clip or target change.</summary>
    public void Flush()
    {
        if (_quads == 0) return;
        int* locs = Rlgl.GetShaderLocsDefault();
        uint shader = Rlgl.GetShaderIdDefault();
        if (_cutout)
        {
            if (!_hasCutoutShader)
            {
                // raylib binds the attribute names to the default shader's locations, so the vertex array fits both.
                _cutoutShader = Raylib.LoadShaderFromMemory(CutoutVertex, CutoutFragment);
                _hasCutoutShader = true;
            }
            locs = _cutoutShader.Locs;
            shader = _cutoutShader.Id;
        }
        fixed (Vertex* pv = _vertices) Rlgl.UpdateVertexBuffer(_vbo, pv, _quads * 4 * sizeof(Vertex), 0);
        Rlgl.EnableShader(shader);
        var mvp = Matrix4x4.Multiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = new Vector4(1, 1, 1, 1);
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapDiffuse], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_texture);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArrayElements(0, _quads * 6, null);
        Rlgl.DisableVertexArray();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _quads = 0;
        DrawCalls++;
    }

    public void Dispose()
    {
        if (_hasCutoutShader) Raylib.UnloadShader(_cutoutShader);
        _hasCutoutShader = false;
        if (!_ready) return;
        _ready = false;
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
    }
}
