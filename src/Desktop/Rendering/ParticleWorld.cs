using System.Numerics;
using Engine.Rendering;

namespace Desktop.Rendering;

/// <summary>Keeps a field per particle effect the scene shows, and drops it once its effect is gone and its particles died.</summary>
public sealed class ParticleWorld
{
    private readonly Dictionary<ParticleEffect, (ParticleField Field, bool Seen)> _fields = new(ReferenceEqualityComparer.Instance);
    private readonly List<ParticleEffect> _drop = new();
    private uint _seed = 1;

    public Dictionary<ParticleEffect, (ParticleField Field, bool Seen)> Fields => _fields;

    public int ParticleCount { get; private set; }

    /// <summary>Marks every field unseen; <see cref="Advance"/> then moves the effects the scene still shows.</summary>
    public void BeginFrame()
    {
        _drop.Clear();
        foreach (var key in _fields.Keys)
        {
            _drop.Add(key);
        }
        foreach (var key in _drop)
        {
            _fields[key] = (_fields[key].Field, false);
        }
        _drop.Clear();
    }

    public void Advance(ParticleEffect effect, Vector3 worldPosition, float dt, float quality)
    {
        if (!_fields.TryGetValue(effect, out var entry))
        {
            entry = (new ParticleField(_seed++ * 2654435761u), true);
        }
        entry.Field.Update(dt, effect.Kind, effect.IsEmitting, worldPosition, effect.Extent, effect.Rate, effect.Lifetime, quality);
        _fields[effect] = (entry.Field, true);
    }

    /// <summary>Moves the particles of effects no longer shown (they fade out), and forgets the empty ones.</summary>
    public void EndFrame(float dt)
    {
        _drop.Clear();
        int total = 0;
        foreach (var (effect, entry) in _fields)
        {
            if (!entry.Seen)
            {
                entry.Field.Update(dt, effect.Kind, false, default, default, 0f, effect.Lifetime, 1f);
                if (entry.Field.Count == 0)
                {
                    _drop.Add(effect);
                }
            }
            total += entry.Field.Count;
        }
        foreach (var e in _drop)
        {
            _fields.Remove(e);
        }
        ParticleCount = total;
    }

    public void Clear() => _fields.Clear();
}
