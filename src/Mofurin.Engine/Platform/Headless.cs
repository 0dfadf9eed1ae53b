using System;
using System.Collections.Generic;
using Mofurin.Engine.Media;

namespace Mofurin.Engine.Platform;

/// <summary>A settings store held in memory; <see cref="Flush"/> counts the flushes.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    public readonly Dictionary<string, object> values = new Dictionary<string, object>();
    public int flushCount;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old is int same && same == value) return;  // no new box for an unchanged value
        values[key] = value;
    }
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value)
    {
        if (values.TryGetValue(key, out var old) && ReferenceEquals(old, value)) return;
        values[key] = value ?? "";
    }
    public bool HasKey(string key) => values.ContainsKey(key);
    public void Flush() => flushCount++;
}

/// <summary>A clock that stands still until it is set or advanced.</summary>
public sealed class ManualClock : IClock
{
    public DateTime utc;
    public TimeSpan localOffset = TimeSpan.FromHours(9);

    public ManualClock(DateTime utc) { this.utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc); }

    public DateTime UtcNow => utc;
    public DateTime Now => DateTime.SpecifyKind(utc + localOffset, DateTimeKind.Local);
    public void Advance(TimeSpan span) => utc += span;
}

public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;
}

/// <summary>A random source from a seed, the same sequence for the same seed.</summary>
public sealed class SeededRandom : IRandomSource
{
    readonly Random random;

    public SeededRandom(int seed) { random = new Random(seed); }
    public SeededRandom() { random = new Random(); }

    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive)
    {
        // NextDouble never reaches 1; scale over a hair more than the span so both ends can come out
        double u = random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(minInclusive + (maxInclusive - minInclusive) * Math.Min(1.0, u));
    }
}

/// <summary>A log that keeps its lines, for tests; optionally forwarding them.</summary>
public sealed class ListLog : ILog
{
    public readonly List<string> lines = new List<string>();
    public Action<string> forward;
    public void Log(string line) { lines.Add(line); forward?.Invoke(line); }
}
