using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// raylib's immediate-mode batch (2D shapes, text, the shadows) with many vertex buffers in turn instead of
/// one. Each flush of the batch (a scissor, a shader, the 3D part ending) rewrites its vertex buffer; with a
/// single buffer that buffer is still waiting to be rasterised from the flush before, and a software
/// rasteriser must finish everything queued before it may overwrite it, dozens of times a frame. With a
/// buffer per flush the writes go to buffers already drawn in an earlier frame.
/// </summary>
internal sealed unsafe class FrameBatch : IDisposable
{
    /// <summary>More buffers than flushes in the busiest frame.</summary>
    public const int Buffers = 64;

    /// <summary>Quads per buffer: a busy screen's text fits in a few.</summary>
    public const int QuadsPerBuffer = 2048;

    private RenderBatch* _batch;

    public FrameBatch()
    {
        _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(Buffers, QuadsPerBuffer);
        Rlgl.SetRenderBatchActive(_batch);
    }

    public void Dispose()
    {
        if (_batch is null)
        {
            return;
        }

        // Back to raylib's own batch, which it unloads with the window.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }
}
