using System.Globalization;
using System.Text;
using Desktop.Rendering;

namespace Brindlecove.Benchmarks;

/// <summary>What was drawn, by mesh look and by screen call, summed over frames and shown per frame.</summary>
internal sealed class DrawCounts
{
    private readonly long[] _meshes = new long[Enum.GetValues<MeshLook>().Length];
    private readonly long[] _screen = new long[Enum.GetValues<ScreenDrawKind>().Length];
    private long _frames;

    /// <summary>Counts a recorded frame's draws (the host's side).</summary>
    public void Add(DrawList list)
    {
        foreach (ref readonly var d in list.Meshes)
        {
            _meshes[(int)d.Look]++;
        }

        foreach (ref readonly var d in list.Screen)
        {
            _screen[(int)d.Kind]++;
        }

        _frames++;
    }

    /// <summary>Counts one call as it is made (the bare loop's side).</summary>
    public void Mesh(MeshLook look) => _meshes[(int)look]++;

    public void Screen(ScreenDrawKind kind) => _screen[(int)kind]++;

    public void EndFrame() => _frames++;

    public string Describe()
    {
        var text = new StringBuilder();
        var frames = Math.Max(1, _frames);
        text.Append(CultureInfo.InvariantCulture, $"{frames} frames;");
        foreach (var look in Enum.GetValues<MeshLook>())
        {
            if (look is MeshLook.DepthWriteOff or MeshLook.DepthWriteOn)
            {
                continue;
            }

            text.Append(CultureInfo.InvariantCulture, $" {look} {_meshes[(int)look] / (double)frames:0.0}");
        }

        text.Append(" meshes;");
        foreach (var kind in Enum.GetValues<ScreenDrawKind>())
        {
            text.Append(CultureInfo.InvariantCulture, $" {kind} {_screen[(int)kind] / (double)frames:0.0}");
        }

        return text.ToString();
    }
}
