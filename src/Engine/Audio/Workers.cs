namespace SkyMech.Engine.Audio;

/// <summary>
/// Runs independent jobs on a few plain threads plus the caller. Rendering happens once, in a cold process,
/// where the thread pool and the parallel library would first have to warm up themselves.
/// </summary>
public static class Workers
{
    public static void Run(int count, Action<int> job, int threads)
    {
        int next = -1;
        Exception? failure = null;
        void Drain()
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < count)
            {
                try
                {
                    job(i);
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, e, null);
                }
            }
        }

        var helpers = new Thread[Math.Clamp(Math.Min(threads, count) - 1, 0, 64)];
        for (int t = 0; t < helpers.Length; t++)
        {
            helpers[t] = new Thread(Drain) { IsBackground = true, Name = "SoundBank render" };
            helpers[t].Start();
        }

        Drain();
        foreach (var helper in helpers)
        {
            helper.Join();
        }

        if (failure is not null)
        {
            throw new AggregateException(failure);
        }
    }
}
