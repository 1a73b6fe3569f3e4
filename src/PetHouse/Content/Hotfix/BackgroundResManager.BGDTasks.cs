/*
 * Forwards its calls to one inner list, which BackgroundResManager fills from disk at start, walks
 * during runs and writes back through Save.
 */
namespace PetHouse.Content.Hotfix;

public sealed partial class BackgroundResManager
{
    /// <summary>The task list as "task_info.json" holds it: one object with the key "tasks".</summary>
    public sealed class BGDTasks
    {
        /// <summary>
        /// Can come back null from JSON; TryRead then puts an empty list here and drops null
        /// entries before the manager uses it.
        /// </summary>
        public List<BackgroundDownloadTask> tasks = new();

        public int Count => tasks.Count;

        public BackgroundDownloadTask this[int index]
        {
            get => tasks[index];
            set => tasks[index] = value;
        }

        public void Add(BackgroundDownloadTask task) => tasks.Add(task);

        public void Insert(int index, BackgroundDownloadTask task) => tasks.Insert(index, task);

        public bool Remove(BackgroundDownloadTask task) => tasks.Remove(task);

        public void RemoveAt(int index) => tasks.RemoveAt(index);

        public void Clear() => tasks.Clear();

        public bool Contains(BackgroundDownloadTask task) => tasks.Contains(task);

        public int IndexOf(BackgroundDownloadTask task) => tasks.IndexOf(task);

        public void CopyTo(BackgroundDownloadTask[] array, int index) => tasks.CopyTo(array, index);

        /// <summary>
        /// Adding or removing during a foreach makes its next step throw, so RunYield, which may
        /// see packages added between yields, goes by index.
        /// </summary>
        public List<BackgroundDownloadTask>.Enumerator GetEnumerator() => tasks.GetEnumerator();

        /// <summary>
        /// Keeps the given list itself, not a copy.
        /// </summary>
        public void SetData(List<BackgroundDownloadTask>? data) => tasks = data ?? new List<BackgroundDownloadTask>();
    }
}
