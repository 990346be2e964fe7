namespace Engine;

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
[Serializable]
public struct ParticleBurst
{
    /// <summary>Seconds after the system starts playing.</summary>
    public float Time;
    /// <summary>Particles emitted at once.</summary>
    public int Count;

    /// <summary>A burst of <paramref name="count"/> particles at <paramref name="time"/> seconds.</summary>
    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}
