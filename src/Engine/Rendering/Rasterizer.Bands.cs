namespace Engine.Rendering;

internal sealed partial class Rasterizer
{
    /// <summary>
    /// One banded draw. The calling thread and a few pool threads take the next band until none
    /// is left; all are asked for at once, so the draw does not wait for workers to join one after
    /// another, and one that comes late finds nothing left and leaves. Each taker has its own
    /// painter (its own scratch columns), and the call returns once every band is drawn.
    /// </summary>
    private sealed class BandRun : IThreadPoolWorkItem
    {
        private readonly Rasterizer owner;
        private readonly int count;
        private readonly int helpers;
        private int next = -1;
        private int takers;
        private int done;
        private Exception? failure;

        public BandRun(Rasterizer owner, int count, int helpers)
        {
            this.owner = owner;
            this.count = count;
            this.helpers = helpers;
        }

        public void Run()
        {
            for (int i = 0; i < helpers; i++)
            {
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            }

            Take(0);
            // The last bands finish within a fraction of a millisecond: yield, but never sleep a whole one.
            var wait = new SpinWait();
            while (Volatile.Read(ref done) < count)
            {
                wait.SpinOnce(sleep1Threshold: -1);
            }

            if (failure is not null)
            {
                throw new AggregateException(failure);
            }
        }

        void IThreadPoolWorkItem.Execute()
        {
            int painter = Interlocked.Increment(ref takers);
            if (painter <= helpers)
            {
                Take(painter);
            }
        }

        private void Take(int painter)
        {
            int band;
            while ((band = Interlocked.Increment(ref next)) < count)
            {
                try
                {
                    owner.DrawBand(painter, band);
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, e, null);
                }

                Interlocked.Increment(ref done);
            }
        }
    }
}
