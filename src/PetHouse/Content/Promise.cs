using Engine.Logging;

namespace PetHouse.Content;

/// <summary>
/// A promise of a value: the resolver runs at once with resolve and reject; the first call
/// settles it and later ones are ignored; handlers added later run at once. A promise may never
/// settle. An exception thrown by the resolver or a handler rejects the promise that follows.
/// </summary>
public class Promise<T>
{
    private readonly List<Action> waiting = new();

    public Promise()
    {
    }

    public Promise(Action<Action<T>, Action<Exception>> resolver)
    {
        try
        {
            resolver(Resolve, Reject);
        }
        catch (Exception e)
        {
            Reject(e);
        }
    }

    public PromiseState State { get; private set; }

    public T? Value { get; private set; }

    public Exception? Error { get; private set; }

    public static Promise<T> Resolved(T value)
    {
        var promise = new Promise<T>();
        promise.Resolve(value);
        return promise;
    }

    public static Promise<T> Rejected(Exception error)
    {
        var promise = new Promise<T>();
        promise.Reject(error);
        return promise;
    }

    /// <summary>Resolves with every value in input order, or rejects with the first rejection.</summary>
    public static Promise<T[]> All(IEnumerable<Promise<T>> promises)
    {
        Promise<T>[] list = promises.ToArray();
        var all = new Promise<T[]>();
        var values = new T[list.Length];
        int left = list.Length;
        if (left == 0)
        {
            all.Resolve(values);
            return all;
        }

        for (int i = 0; i < list.Length; i++)
        {
            int at = i;
            list[i].Then(
                v =>
                {
                    values[at] = v;
                    if (--left == 0)
                    {
                        all.Resolve(values);
                    }
                },
                all.Reject);
        }

        return all;
    }

    public void Resolve(T value)
    {
        if (State != PromiseState.Pending)
        {
            return;
        }

        Value = value;
        State = PromiseState.Resolved;
        Flush();
    }

    public void Reject(Exception error)
    {
        if (State != PromiseState.Pending)
        {
            return;
        }

        Error = error ?? new Exception("rejected");
        State = PromiseState.Rejected;
        Flush();
    }

    /// <summary>Runs a handler on settlement; the returned promise settles the same way once the handler has run.</summary>
    public Promise<T> Then(Action<T> onResolved, Action<Exception>? onRejected = null)
    {
        var next = new Promise<T>();
        When(() =>
        {
            try
            {
                if (State == PromiseState.Resolved)
                {
                    onResolved(Value!);
                    next.Resolve(Value!);
                }
                else
                {
                    onRejected?.Invoke(Error!);
                    next.Reject(Error!);
                }
            }
            catch (Exception e)
            {
                next.Reject(e);
            }
        });
        return next;
    }

    /// <summary>Chains a promise made from the value; a rejection passes through.</summary>
    public Promise<TNext> Then<TNext>(Func<T, Promise<TNext>> onResolved)
    {
        var next = new Promise<TNext>();
        When(() =>
        {
            if (State == PromiseState.Rejected)
            {
                next.Reject(Error!);
                return;
            }

            try
            {
                onResolved(Value!).Then(next.Resolve, next.Reject);
            }
            catch (Exception e)
            {
                next.Reject(e);
            }
        });
        return next;
    }

    public Promise<T> Catch(Action<Exception> onRejected) => Then(static _ => { }, onRejected);

    private void When(Action handler)
    {
        if (State == PromiseState.Pending)
        {
            waiting.Add(handler);
        }
        else
        {
            handler();
        }
    }

    private void Flush()
    {
        Action[] handlers = waiting.ToArray();
        waiting.Clear();
        foreach (Action handler in handlers)
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
