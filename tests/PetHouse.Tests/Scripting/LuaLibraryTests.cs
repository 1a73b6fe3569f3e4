/*
 * Runs Lua scripts against the host's sandboxed machine to check two things about library calls
 * that do their work in C. The runaway theory sends one script through the running game, reads the
 * single stop message from its log, then restarts the host to show that the game goes on. The
 * other tests build a chunk of Lua that returns one string, run it through Native, a plain NLua
 * state, and through Sandboxed, a LuaVm, and require the same text from both. Results, errors and
 * sort orders thus all come down to comparing strings, with the plain library as the reference.
 */
using System.Globalization;
using System.Text;
using Engine.Testing;
using PetHouse.Scripting;
using Xunit;

namespace PetHouse.Tests.Scripting;

/// <summary>
/// The library calls that run in C: each is charged for the work it does, so none can hold the
/// game, and the functions the host runs in their place answer as the library's own do.
/// </summary>
public sealed class LuaLibraryTests
{
    // Each runaway is stopped by one budget whatever the machine's pace: where the count binds,
    // CPU time is left far above what the count allows; where CPU time binds, no count is reached.
    private static readonly LuaLimits Limits = new()
    {
        InstructionsPerCall = 5_000_000,
        MemoryBytes = 64L * 1024 * 1024,
        CpuTimePerCall = TimeSpan.FromMinutes(2),
    };

    /// <summary>
    /// The copy changes CPU time alone, so the instruction and memory caps stay as in Limits. The
    /// 250 ms here must agree with the budget text in the rows that expect a CPU stop.
    /// </summary>
    private static readonly LuaLimits CpuLimits = Limits with { CpuTimePerCall = TimeSpan.FromMilliseconds(250) };

    // Two distinct strings of 12 MiB with the same bytes: every comparison reads them whole.
    private const string TwoLong = "local a = string.rep('a', 12 * 2^20) local b = a:sub(1, -2) .. 'a' ";

    /// <summary>
    /// The second column does two jobs: its ending picks the limits, and the whole of it must
    /// appear in the stop message, so the number is written as the message prints it. The star
    /// patterns search for a b that the subject lacks, which makes the matcher try a huge number of
    /// ways to share out the letters before it can fail. In the TwoLong rows the three 12 MiB
    /// strings made while b is built come to 36 MiB, under the 64 MiB cap, so memory is not what
    /// the row tests.
    /// </summary>
    public static TheoryData<string, string> Runaways => new()
    {
        // script (each one never returned, or took many seconds, in the library's own C), the budget that stops it
        { "return (string.find(string.rep('a', 1000), string.rep('a*', 20) .. 'b'))", "5000000 instructions" },
        { "local s = string.gsub(string.rep('a', 1000), string.rep('a*', 20) .. 'b', '') return s", "5000000 instructions" },
        { "local s = string.match(string.rep('a', 1000), string.rep('a*', 20) .. 'b') return s", "5000000 instructions" },
        { "for w in string.gmatch(string.rep('a', 1000), string.rep('a*', 20) .. 'b') do end", "5000000 instructions" },
        { "while true do pcall(string.find, string.rep('a', 1000), string.rep('a*', 20) .. 'b') end", "5000000 instructions" },
        { "local s = string.gsub(string.rep('a', 5000), ('a-'):rep(12) .. 'b', function() end) return s", "5000000 instructions" },
        { "for w in string.gmatch(string.rep('a', 900), ('.-'):rep(15) .. 'b') do end", "5000000 instructions" },
        { "local s = string.match(string.rep('x', 200000), '.-y') return s", "5000000 instructions" },
        { "local s = string.find(string.rep('x', 200000), 'x*y') return s", "5000000 instructions" },
        { "local n = 0 for w in string.gmatch(string.rep('x', 200000), 'x*y') do n = n + 1 end return n", "5000000 instructions" },
        { TwoLong + "local t = {} for i = 1, 400000 do t[i] = i % 2 == 0 and a or b end table.sort(t)", "5000000 instructions" },
        { TwoLong + "local n = 0 while true do if a < b then n = n + 1 end end", "250 ms of CPU time" },
        { TwoLong + "local n = 0 while true do if a == b then n = n + 1 end end", "250 ms of CPU time" },
        { TwoLong + "local t = { [a] = 1 } local n = 0 while true do n = n + t[b] end", "250 ms of CPU time" },
        { TwoLong + "coroutine.wrap(function() while true do local _ = a <= b end end)()", "250 ms of CPU time" },
        { TwoLong + "while true do rawequal(a, b) end", "5000000 instructions" },
        { "local s = string.rep('7', 2^20) while true do tonumber(s) end", "5000000 instructions" },
        { "while true do string.format('%99.99f', 1e308) end", "5000000 instructions" },
        { "local t = {} for i = 1, 300000 do t[i] = -i end while true do table.sort(t) end", "5000000 instructions" },
    };

    /// <summary>
    /// Goes through the host instead of a bare LuaVm, so it also covers what the game sees:
    /// SafeDoString must return normally, the stop must reach the log, and the host must be able to
    /// start again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runaways))]
    public void ALibraryCallThatRunsInCIsStoppedByItsWorkAndTheGamePlaysOn(string script, string budget)
    {
        using var rig = new ScriptRig();
        // A budget ending in "instructions" selects the two-minute CPU allowance, any other text
        // the 250 ms one.
        bool byCount = budget.EndsWith("instructions", StringComparison.Ordinal);
        // Current is static, so it is set before Startup to be in force by the time the host runs
        // any script.
        LuaLimits.Current = byCount ? Limits : CpuLimits;
        LumoManagerMain host = LumoManagerMain.Instance!;
        host.Startup();
        // Counted after Startup, so the host's own machine is included and its closing shows up
        // below as one fewer.
        int live = LuaVm.LiveCount;

        host.SafeDoString(script, true);

        // Single fails on no match and on two, so a stop that is lost or reported twice breaks the
        // test.
        LogEntry stop = Assert.Single(rig.Game.LogEntries, e => e.Text.Contains(" was stopped: ", StringComparison.Ordinal));
        Assert.StartsWith("Lumo exception : Lua script chunk", stop.Text, StringComparison.Ordinal);
        // The wording differs by budget: "it ran more than 5000000 instructions in one call"
        // against "it ran for more than 250 ms of CPU time in one call".
        Assert.Contains("it ran " + (byCount ? "more than " : "for more than ") + budget + " in one call", stop.Text, StringComparison.Ordinal);
        Assert.Null(host.GetLuaEnv());
        Assert.Equal(live - 1, LuaVm.LiveCount);
        // The game steps while the host has no Lua environment, before Restart gives it a new one.
        rig.Game.Step(3);
        host.Restart();
        Assert.Equal(42L, ScriptRig.Eval("6 * 7"));
    }

    // Both machines run the same helper: every result and every error as text.
    private const string Show = """
        local function show(ok, ...)
            local out = { tostring(ok) }
            for i = 1, select('#', ...) do
                local v = select(i, ...)
                out[#out + 1] = math.type(v) or type(v)
                out[#out + 1] = type(v) == 'string' and string.format('%q', v) or tostring(v)
            end
            return table.concat(out, ' ')
        end
        local function collect(iterator)
            local all = {}
            for a, b in iterator do all[#all + 1] = tostring(a) .. '/' .. tostring(b) end
            return table.concat(all, ',')
        end
        """;

    /// <summary>
    /// Each row is a Lua expression list pasted into a call of table.pack, so it may give several
    /// values, and collect from Show can be used in it. Backslashes are doubled for C#: '\\0'
    /// reaches Lua as '\0'. Many rows sit on an edge: an empty pattern in 'hello' matches at
    /// position 6, one past the end, and gives 6 and 5, but at 7 it gives nil. The 33 groups go one
    /// over Lua's usual limit of 32 captures.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        // find: plain, init, anchors, captures and position captures
        "string.find('hello world', 'o w')",
        "string.find('hello world', 'o', 6)",
        "string.find('hello world', 'o', -3)",
        "string.find('hello', 'l', 10)",
        "string.find('hello', '', 6)",
        "string.find('hello', '', 7)",
        "string.find('a.b', '.', 1, true)",
        "string.find('a+b', '+', 1, true)",
        "string.find('hello world', '(o)%s(w)')",
        "string.find('hello', '()ll()')",
        "string.find('hello', '^h')",
        "string.find('hello', '^e')",
        "string.find('hello', 'o$')",
        "string.find('he$llo', 'e$l')",
        "string.find('a\\0b', '\\0')",
        "string.find('a\\0b', '%z')",
        "('x'):rep(3):find('x', 2)",
        // match: classes, sets, repetitions, back references, %b and %f
        "string.match('key = value', '(%w+)%s*=%s*(%w+)')",
        "string.match('  trim me  ', '^%s*(.-)%s*$')",
        "string.match('2024-01-31', '(%d+)-(%d+)-(%d+)')",
        "string.match('The Quick', '%u%l+')",
        "string.match('x = [[a]] y', '%[%[(.-)%]%]')",
        "string.match('f(a(b)c)d', '%b()')",
        "string.match('THE (quick) fox', '%f[%a]%a+')",
        "string.match('hello', '[^aeiou]+')",
        "string.match('a-b-c', '[%-b]+')",
        "string.match('Az09_!', '[A-Z0-9_]+')",
        "string.match('x]y', '[]]')",
        "string.match('x^y', '[x^]+')",
        "string.match('abcabc', '(abc)%1')",
        "string.match('hello', '(h)(e)(l)(l)(o)')",
        "string.match('aaa', 'a-')",
        "string.match('aaa', 'a-$')",
        "string.match('aaab', 'a*b')",
        "string.match('b', 'a?b')",
        "string.match('\\1\\127\\200\\255', '[%c]+')",
        "string.match('tab\\there', '%S+%s')",
        "string.match('#$%&', '%p+')",
        "string.match('0x1F', '0x(%x+)')",
        "string.match(12345, '3(4)')",
        "string.match('hello', 'l', -2)",
        "string.match('hello', '()', 4)",
        // gmatch and gsub with every kind of replacement
        "collect(string.gmatch('a=1, b=2', '(%w+)=(%w+)'))",
        "collect(string.gmatch('one two  three', '%a+'))",
        "collect(string.gmatch('abc', ''))",
        "collect(string.gmatch('abc', 'x*'))",
        "collect(string.gmatch('hello world', 'o', 6))",
        "collect(string.gmatch('^a^a', '^a'))",
        "collect(string.gmatch('hello', '()l'))",
        "string.gsub('hello world', 'o', '0')",
        "string.gsub('hello world', '(%w+)', '<%1>')",
        "string.gsub('hello world', '%w+', '%0 %0', 1)",
        "string.gsub('abc', '', '-')",
        "string.gsub('abc', 'x*', '-')",
        "string.gsub('hello', '^h', 'H')",
        "string.gsub('hello', '^l', 'L')",
        "string.gsub('100%', '%%', ' percent')",
        "string.gsub('a.b', '%.', '%%')",
        "string.gsub('hello', '()l', '%1')",
        "string.gsub('abc', '%w', '%1')",
        "string.gsub('abc', 'b', 7)",
        "string.gsub('abc', 'b', 1.5)",
        "string.gsub('abc', '%w', function(c) return c:upper() .. '.' end)",
        "string.gsub('abc', '%w', function(c) if c == 'b' then return false end return 1 end)",
        "string.gsub('$name is $age', '%$(%w+)', { name = 'Bob', age = 3 })",
        "string.gsub('$name is $who', '%$(%w+)', { name = 'Bob' })",
        "string.gsub('hello', '()(l)', function(p, l) return p .. l end)",
        "string.gsub('abc', '', function() return '/' end)",
        "string.gsub('abc', '^', function() return '>' end)",
        "string.gsub('a b c', '%w', '%0%0', -1)",
        "string.gsub('x', 'x', 'y', 0)",
        // errors, as the library words them
        "string.find('a', '(')",
        "string.find('a', '%')",
        "string.find('a', '[a')",
        "string.find('a', '(()')",
        "string.find('a', 'a)')",
        "string.match('a', '%1')",
        "string.match('a', '(a)%2')",
        "string.find('a', '%f')",
        "string.find('a', '%b')",
        "string.match('a', string.rep('(', 33) .. 'a' .. string.rep(')', 33))",
        "string.match(string.rep('a', 300), string.rep('a?', 300))",
        "string.gsub('abc', 'b', '%2')",
        "string.gsub('abc', 'b', '%x')",
        "string.gsub('abc', 'b', 'x%')",
        "string.gsub('abc', 'b', {b = {}})",
        "string.gsub('abc', 'b')",
        "string.gsub('abc', 'b', true)",
        "string.find()",
        "string.find('a')",
        "string.find('a', {})",
        "string.find('a', 'a', 1.5)",
        "string.find('a', 'a', '1')",
        "string.find('a', 'a', {})",
        "string.gmatch('a')",
        "collect(string.gmatch('a', '('))",
        // the functions charged by what they scan answer as before
        "string.format('%5.2f|%d|%s|%q|%x|%g', 3.14159, 42, 'x', 'a\\nb', 255, 1e20)",
        "string.format('%-10s|%10.3s|', 'left', 'right')",
        "string.format('%s', string.rep('ab', 200))",
        "#string.format('%99.99f', 1e308)",
        "tonumber('  0x10  ')",
        "tonumber('12', 5)",
        "tonumber(string.rep('9', 400))",
        "tonumber(string.rep(' ', 300) .. '5')",
        "tonumber(string.rep('1', 300) .. 'x')",
        "rawequal(string.rep('a', 300), string.rep('a', 299) .. 'a')",
        "rawequal(string.rep('a', 300), string.rep('a', 299) .. 'b')",
        "(pcall(tonumber)), (pcall(rawequal, 1)), (pcall(string.format)), (pcall(table.sort))",
    };

    /// <summary>
    /// Error rows pass only when both machines word the error alike, position included, because the
    /// caught message is part of the compared text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ALibraryFunctionAnswersAsTheLibrarysOwn(string expression)
    {
        // Packing and unpacking up to r.n keeps nil results, which a plain length could drop. A
        // find that fails comes out as "true nil nil", and string.find('a+b', '+', 1, true) as
        // "true integer 2 integer 2". The type is written beside the value, so 1 and 1.0 cannot
        // pass for each other.
        string chunk = Show + "\nreturn show(pcall(function() local r = table.pack(" + expression + ") return table.unpack(r, 1, r.n) end))";

        Assert.Equal(Native(chunk), Sandboxed(chunk));
    }

    /// <summary>
    /// L, defined in the chunk below, repeats a character 300 times, so rows that use it compare
    /// long strings, some equal and some mixed with short ones.
    /// </summary>
    public static TheoryData<string> Sorts => new()
    {
        // sorted by the library's sort in C, and by the sort the host runs where long strings are compared
        "{ 5, 3, 1, 4, 2 }",
        "{ 'pear', 'apple', 'fig', 'apple' }",
        "{ 3.5, -1, 2, math.huge, -math.huge, 0 }",
        "{ L('c'), L('a'), L('b'), L('a'), 'z', 'a' }",
        "(function() local t = {} for i = 1, 500 do t[i] = L(string.char(97 + (i * 7) % 26)) .. i end return t end)()",
        "(function() local t = {} for i = 1, 300 do t[i] = L(string.char(97 + (i * 13) % 3)) end return t end)()",
    };

    /// <summary>
    /// Sorts the same values twice, once by the default order and once descending through a Lua
    /// comparison function, so both forms of table.sort are checked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sorts))]
    public void SortingPutsEveryListInTheLibrarysOrder(string list)
    {
        // The copy u is taken before t is sorted, so both sorts start from the same order. Each
        // entry holds the first three characters and the length of the ascending item, then the
        // start of the descending one: { 5, 3, 1, 4, 2 } gives "11/5,21/4,31/3,41/2,51/1". The
        // length tells 'a' from L('a') without printing 300 characters.
        string chunk = Show + "\n" + """
            local function L(c) return string.rep(c, 300) end
            local t = 
            """ + list + """

            local u = {} for i, v in ipairs(t) do u[i] = v end
            table.sort(t)
            table.sort(u, function(a, b) return a > b end)
            local out = {}
            for i = 1, #t do out[i] = tostring(t[i]):sub(1, 3) .. #tostring(t[i]) .. '/' .. tostring(u[i]):sub(1, 3) end
            return table.concat(out, ',')
            """;

        Assert.Equal(Native(chunk), Sandboxed(chunk));
    }

    /// <summary>
    /// Covers combinations the hand-written cases miss, including malformed patterns, whose error
    /// text must match too.
    /// </summary>
    [Fact]
    public void RandomPatternsAnswerAsTheLibrarysOwn()
    {
        // The fixed seed repeats the same 1500 cases on each run, so a case number in a failure
        // can be found again.
        var random = new Random(3601);
        // Lone pieces such as "(", "[" and "%" are there to make broken patterns. No atom holds a
        // quote or a backslash, which Quote relies on.
        string[] atoms = ["a", "b", ".", "%a", "%d", "%s", "[ab]", "[^a]", "[a-c]", "%b()", "%f[%a]", "(", ")", "()", "%1", "^", "$", "%", "[", "]", "-"];
        // Three empty entries of seven leave an atom without a repetition three times in seven on
        // average.
        string[] suffixes = ["", "", "", "*", "+", "-", "?"];
        var chunk = new StringBuilder(Show).Append("\nlocal out = {}\n");
        for (int n = 0; n < 1500; n++)
        {
            var pattern = new StringBuilder();
            // The upper bound of Next is exclusive, so a pattern has one to five atoms.
            for (int i = random.Next(1, 6); i > 0; i--)
            {
                pattern.Append(atoms[random.Next(atoms.Length)]).Append(suffixes[random.Next(suffixes.Length)]);
            }

            var subject = new StringBuilder();
            // Zero to eleven characters; an empty subject also puts the match below, which starts
            // at 2, past the end.
            for (int i = random.Next(0, 12); i > 0; i--)
            {
                subject.Append("ab1 ()c"[random.Next(7)]);
            }

            string s = Quote(subject.ToString());
            string p = Quote(pattern.ToString());
            // One case is one Lua statement that joins five answers into a single entry of out.
            // Each call runs under pcall, so a bad pattern becomes part of the answer and does not
            // end the chunk. The gmatch loop is wrapped in a function because its errors can come
            // while collect iterates, after gmatch itself has returned.
            chunk.Append(CultureInfo.InvariantCulture, $"out[#out + 1] = show(pcall(string.find, {s}, {p})) .. show(pcall(string.match, {s}, {p}, 2)) .. show(pcall(string.gsub, {s}, {p}, '<%0>'))")
                .Append(CultureInfo.InvariantCulture, $" .. show(pcall(string.gsub, {s}, {p}, function(x) return '[' .. x .. ']' end)) .. show(pcall(function() return collect(string.gmatch({s}, {p})) end))\n");
        }

        // Subjects and patterns hold no line break, so each case stays on one line and, after the
        // split, the array index is the case number.
        chunk.Append("return table.concat(out, '\\n')");
        string[] expected = Native(chunk.ToString()).Split('\n');
        string[] got = Sandboxed(chunk.ToString()).Split('\n');

        Assert.Equal(expected.Length, got.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            // Compared one by one so that a failure names the first differing case and shows both
            // answers, not two texts of 1500 lines.
            Assert.True(expected[i] == got[i], $"case {i}:\nlibrary: {expected[i]}\nhost:    {got[i]}");
        }
    }

    /// <summary>
    /// Does no escaping, so the text must hold no single quote, backslash or line break.
    /// </summary>
    private static string Quote(string text) => "'" + text + "'";

    /// <summary>
    /// Gives the reference answer, from a fresh NLua state on each call so that no globals carry
    /// over.
    /// </summary>
    private static string Native(string chunk)
    {
        using var lua = new NLua.Lua();
        // The leading = makes Lua show the chunk name as it stands, "cases:", and not as [string
        // "cases"], so positions in error texts can equal the sandbox's.
        return (string)lua.DoString(chunk, "=cases")[0];
    }

    /// <summary>
    /// Runs with default limits passed in directly, so neither the small budgets above nor
    /// LuaLimits.Current decide the answer. The whole chunk is one call, and for the random test
    /// that one budget must cover all 1500 cases.
    /// </summary>
    private static string Sandboxed(string chunk)
    {
        using var vm = new LuaVm(null, new LuaLimits());
        return (string)vm.DoString(chunk, "cases")[0];
    }
}
