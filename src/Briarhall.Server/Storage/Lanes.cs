namespace Briarhall.Server.Storage;

/// <summary>
/// Writes gathered into a few lanes by account: one turn per lane reaches the database at a time, and
/// the writes that arrive meanwhile go into the lane's next turn together. A turn that throws answers
/// each of its writes with the error; the next turn runs whatever broke.
/// </summary>
internal sealed class Lanes<T>(int count, Func<List<T>, Task> turn, Action<T, Exception> fail)
{
    private readonly Lane[] lanes = [.. Enumerable.Range(0, count).Select(_ => new Lane())];

    public void Add(AccountKey key, T write)
    {
        var lane = lanes[(key.GetHashCode() & int.MaxValue) % lanes.Length];
        bool lead;
        lock (lane)
        {
            lane.Waiting.Add(write);
            lead = !lane.Running;
            lane.Running = true;
        }

        if (lead)
        {
            _ = RunAsync(lane);
        }
    }

    private async Task RunAsync(Lane lane)
    {
        while (true)
        {
            List<T> batch;
            lock (lane)
            {
                if (lane.Waiting.Count == 0)
                {
                    lane.Running = false;
                    return;
                }

                batch = lane.Waiting;
                lane.Waiting = [];
            }

            try
            {
                await turn(batch);
            }
            catch (Exception e)
            {
                foreach (var write in batch)
                {
                    fail(write, e);
                }
            }
        }
    }

    private sealed class Lane
    {
        public List<T> Waiting { get; set; } = [];

        public bool Running { get; set; }
    }
}
