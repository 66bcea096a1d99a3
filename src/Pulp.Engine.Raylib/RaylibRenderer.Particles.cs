using Rlgl = Raylib_cs.Rlgl;

namespace Pulp.Engine.Raylib;

// Particles: every system's quads in one buffer, drawn in as few draws as their looks allow.
public sealed partial class RaylibRenderer
{
    // One slot per particle system drawn in a frame: a busy round's bursts, blasts and snow fit.
    private ParticleSystem?[] _pending = new ParticleSystem?[128];
    private int[] _pendingFirst = new int[128];
    private int[] _pendingQuads = new int[128];
    private int _pendingCount;

    private void DrawParticles(RenderScene scene)
    {
        var systems = scene.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.IsActiveAndEnabled && ps.ParticleCount > 0)
            {
                DrawParticleSystem(ps);
            }
        }

        DrawPendingParticles();
    }

    // Every system's quads go into one buffer, uploaded once; each system is then one draw.
    private void DrawParticleSystem(ParticleSystem ps)
    {
        var count = Math.Min(ps.ParticleCount, ParticleBatch.Capacity);
        if (count > _particles.Free)
        {
            DrawPendingParticles();
            _particles.Restart();
        }

        var n = _pendingCount;
        if (n == _pending.Length)
        {
            Array.Resize(ref _pending, n * 2);
            Array.Resize(ref _pendingFirst, n * 2);
            Array.Resize(ref _pendingQuads, n * 2);
        }

        _pending[n] = ps;
        _pendingFirst[n] = _particles.Write(ps, count, Frames.Point(_camRight), Frames.Point(_camUp));
        _pendingQuads[n] = count;
        _pendingCount++;
        DrawnLastFrame++;
    }

    private void DrawPendingParticles()
    {
        if (_pendingCount == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        _particles.Upload();
        _particles.BeginDraws();

        // Neighbours with the same texture and blend lie side by side in the buffer: one draw.
        var start = 0;
        while (start < _pendingCount)
        {
            var material = _pending[start]!.SharedMaterial;
            var blend = material.BlendMode == BlendMode.Opaque ? BlendMode.Transparent : material.BlendMode;
            var texture = Resources.Texture(material.MainTexture).Id;
            var quads = _pendingQuads[start];
            var end = start + 1;
            while (end < _pendingCount && _pendingFirst[end] == _pendingFirst[start] + quads && SameLook(_pending[end]!.SharedMaterial, blend, texture))
            {
                quads += _pendingQuads[end];
                end++;
            }

            SetBlend(blend);
            _particles.Draw(_pendingFirst[start], quads, texture);
            start = end;
        }

        _particles.EndDraws();
        Array.Clear(_pending, 0, _pendingCount);
        _pendingCount = 0;
    }

    private bool SameLook(Material material, BlendMode blend, uint texture) =>
        (material.BlendMode == BlendMode.Opaque ? BlendMode.Transparent : material.BlendMode) == blend
        && Resources.Texture(material.MainTexture).Id == texture;
}
