using System.Collections;
using System.Text.Json.Serialization;
using Engine.Logging;
using Engine.Timing;
using PavexaMain;
using PetHouse.Content.Downloads;
using PetHouse.Content.Remote;
using PetHouse.Framework;

namespace PetHouse.Content.Hotfix;

public sealed partial class BackgroundResManager
{
    /// <summary>
    /// One hot-fix package and the step it has reached. Each package keeps its zip and its
    /// unzipped files in folders of its own, named from its address and announced MD5.
    /// </summary>
    public sealed class BackgroundDownloadTask
    {
        /// <summary>First pause after a failed step; each further failure doubles it up to <see cref="MaxRetryPause"/>.</summary>
        public const double FirstRetryPause = 10;

        public const double MaxRetryPause = 30 * 60;

        public string url = string.Empty;
        public string md5 = string.Empty;
        public string luaCmd = string.Empty;
        public string fileName = string.Empty;
        public string downloadedTime = string.Empty;
        public string deployedTime = string.Empty;
        public TaskState _state;

        /// <summary>The MD5 the summary announced; the package is deployed and its command run only when the zip matches it.</summary>
        public string announcedMd5 = string.Empty;

        [JsonIgnore]
        public bool isFinished;

        [JsonIgnore]
        public bool isErrorExist;

        private double retryAt = double.NegativeInfinity;
        private double retryPause;

        public enum TaskState
        {
            ToBeDownloaded = 0,
            ToBeUncompressed = 1,
            ToBeCopied = 2,
            ToBeExecuted = 3,
            Finished = 4,

            /// <summary>Its command was stopped at the script limits, or cut by a kill or a hang: it is never run again.</summary>
            Failed = 5,

            /// <summary>Its command has begun and not ended; a list read with a task in this state was cut while the command ran.</summary>
            Executing = 6,
        }

        /// <summary>Nothing is left to do for the package: its command ran, or was stopped for good.</summary>
        [JsonIgnore]
        public bool IsDone => State is TaskState.Finished or TaskState.Failed;

        [JsonIgnore]
        public TaskState State
        {
            get => _state;
            set
            {
                Log.Info(_state + " -> " + value);
                _state = value;
            }
        }

        /// <summary>The package's own name: the same address with another announced MD5 is another package.</summary>
        [JsonIgnore]
        public string Key => CryptUtils.Md5(url + fileName + "|" + announcedMd5.ToUpperInvariant()).ToLowerInvariant();

        [JsonIgnore]
        public string PackageFolder => BG_RES_ROOT + "packages/" + Key + "/";

        [JsonIgnore]
        public string FileFullName => PackageFolder + fileName;

        [JsonIgnore]
        public string UnzipFolder => BG_RES_ROOT + "unzipped/" + Key + "/";

        /// <summary>Game time before which a failed step is not tried again.</summary>
        [JsonIgnore]
        public double RetryAt => retryAt;

        [JsonIgnore]
        private bool WaitingToRetry => Time.ElapsedAsDouble < retryAt;

        /// <summary>A name that could leave the folders, or a package with no usable MD5, is never worked on.</summary>
        [JsonIgnore]
        public bool IsSound => ContentPaths.IsSafeRelative(fileName) && !fileName.Contains('/') && IsMd5(announcedMd5);

        internal static bool IsMd5(string? text) => text is { Length: 32 } && text.All(Uri.IsHexDigit);

        /// <summary>Takes the package step by step until its state is <paramref name="stopAt"/>; a failed step ends the run until its pause is over.</summary>
        public IEnumerator Run(TaskState stopAt, bool skipError)
        {
            while (State != stopAt)
            {
                if ((isErrorExist && skipError) || WaitingToRetry || IsDone)
                {
                    yield break;
                }

                if (!IsSound)
                {
                    Log.Error("Hot-fix package refused (unsafe name or no MD5 announced): " + url + fileName);
                    isErrorExist = true;
                    retryAt = double.PositiveInfinity;
                    yield break;
                }

                switch (State)
                {
                    case TaskState.ToBeDownloaded:
                        yield return Download();
                        break;
                    case TaskState.ToBeUncompressed:
                        Uncompress();
                        break;
                    case TaskState.ToBeCopied:
                        yield return CopyToDest();
                        break;
                    case TaskState.ToBeExecuted:
                        yield return ExecuteCommand();
                        break;
                    case TaskState.Executing:
                        Abandon();
                        break;
                }

                // Every step is on disk before the next, so a killed app resumes where it stopped.
                Instance?.Save();
            }

            yield return null;
        }

        private IEnumerator Download()
        {
            var download = new WebRequestDownload(url);
            yield return download.StartYield(PackageFolder, fileName, null, null, G.SPEED_LIMITATION);
            if (download.errorCode != WebRequestDownload.ErrorCodeEnum.None)
            {
                Failed();
                yield break;
            }

            string got = CryptUtils.Md5FromFile(FileFullName);
            if (!string.Equals(got, announcedMd5, StringComparison.OrdinalIgnoreCase))
            {
                Log.Error("Hot-fix package " + url + fileName + " refused: its MD5 " + got + " is not the announced " + announcedMd5);
                TryDelete(FileFullName);
                Failed();
                yield break;
            }

            md5 = got;
            downloadedTime = Clock.Now.GetVorlixDateString();
            retryPause = 0;
            State = TaskState.ToBeUncompressed;
        }

        private void Uncompress()
        {
            try
            {
                if (Directory.Exists(UnzipFolder))
                {
                    Directory.Delete(UnzipFolder, true);
                }

                ZipHelper.UnzipFile(FileFullName, UnzipFolder);
                State = TaskState.ToBeCopied;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Warning("Hot-fix package " + fileName + " could not be unzipped: " + e.Message);
                TryDeleteFolder(UnzipFolder);
                CheckFileStateRight();
                isErrorExist = true;
                Failed();
            }
        }

        /// <summary>True when the zip is there with its recorded MD5; otherwise the package is to be downloaded again.</summary>
        public bool CheckFileStateRight()
        {
            if (File.Exists(FileFullName))
            {
                if (string.Equals(CryptUtils.Md5FromFile(FileFullName), md5, StringComparison.OrdinalIgnoreCase))
                {
                    return true;
                }

                State = TaskState.ToBeDownloaded;
                TryDelete(FileFullName);
                return false;
            }

            State = TaskState.ToBeDownloaded;
            return false;
        }

        private IEnumerator CopyToDest()
        {
            if (!string.Equals(md5, announcedMd5, StringComparison.OrdinalIgnoreCase))
            {
                Log.Error("Hot-fix package " + fileName + " not deployed: its MD5 " + md5 + " is not the announced " + announcedMd5);
                State = TaskState.ToBeDownloaded;
                isErrorExist = true;
            }
            else if (Directory.Exists(UnzipFolder))
            {
                try
                {
                    Extensions.MoveDirectory(UnzipFolder, DeployRoot);
                    State = TaskState.ToBeExecuted;
                    deployedTime = Clock.Now.GetVorlixDateString();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error("Hot-fix package " + fileName + " could not be deployed: " + e.Message);
                    isErrorExist = true;
                }
            }
            else
            {
                State = TaskState.ToBeUncompressed;
                isErrorExist = true;
            }

            TryDelete(FileFullName);
            TryDeleteFolder(PackageFolder);
            yield return null;
        }

        private IEnumerator ExecuteCommand()
        {
            try
            {
                if (!string.IsNullOrEmpty(luaCmd))
                {
                    if (!string.Equals(md5, announcedMd5, StringComparison.OrdinalIgnoreCase))
                    {
                        throw new InvalidOperationException("its MD5 " + md5 + " is not the announced " + announcedMd5);
                    }

                    Action<string> executor = Instance?.luaExecutor ?? throw new InvalidOperationException("no Lua executor is set");

                    // On disk before the command starts: a command cut by a kill or a hang is
                    // never started again, or a freezing one would freeze every launch.
                    State = TaskState.Executing;
                    Instance.Save();
                    executor(luaCmd);
                }

                State = TaskState.Finished;
            }
            catch (ScriptStoppedException e)
            {
                // A command that ran away would hang every launch that tried it again.
                Log.Error("Hot-fix command of " + fileName + " was stopped and will not run again: " + e.Message);
                isErrorExist = true;
                State = TaskState.Failed;
            }
            catch (Exception e)
            {
                // The executor is outside code: whatever it raises stays here.
                Log.Error("Hot-fix command of " + fileName + " failed: " + e.Message);
                isErrorExist = true;
                if (State == TaskState.Executing)
                {
                    State = TaskState.ToBeExecuted;
                }

                Failed();
            }

            yield return null;
        }

        /// <summary>A command found begun and not ended was cut by a kill or a hang: it is never run again.</summary>
        internal void Abandon()
        {
            Log.Error("Hot-fix command of " + fileName + " did not finish (the game stopped while it ran) and will not run again");
            isErrorExist = true;
            State = TaskState.Failed;
        }

        private void Failed()
        {
            retryPause = retryPause <= 0 ? FirstRetryPause : Math.Min(retryPause * 2, MaxRetryPause);
            retryAt = Time.ElapsedAsDouble + retryPause;
        }

        private static void TryDelete(string path)
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Could not delete " + path + ": " + e.Message);
            }
        }

        private static void TryDeleteFolder(string path)
        {
            try
            {
                if (Directory.Exists(path))
                {
                    Directory.Delete(path, true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Could not delete " + path + ": " + e.Message);
            }
        }
    }
}
