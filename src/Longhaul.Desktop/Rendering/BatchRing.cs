using System.Runtime.InteropServices;
using Raylib_cs;

namespace Longhaul.Desktop.Rendering;

/// <summary>
/// raylib's immediate-mode batch (lines, particles, the sky quad, the UI) with many vertex buffers instead of one.
/// raylib writes each flush of its batch into the same buffer; a software GL driver that still has that buffer in
/// the picture being drawn must then finish the whole picture before it can take the new data, which stalls the
/// frame at every flush. With a ring, consecutive flushes go to different buffers and nothing waits.
/// </summary>
internal sealed unsafe class BatchRing : IDisposable
{
    private RenderBatch* batch;

    public BatchRing(int buffers = 32, int quadsPerBuffer = 2048)
    {
        batch = (RenderBatch*)NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(buffers, quadsPerBuffer);
        Rlgl.SetRenderBatchActive(batch);
    }

    public void Dispose()
    {
        if (batch is null)
        {
            return;
        }
        Rlgl.DrawRenderBatch(batch);
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        batch = null;
    }
}
