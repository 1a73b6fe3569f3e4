/*
 * Holds the browser side of the console as constant text and hands it out as UTF-8 bytes through
 * Internal. The index page loads the stylesheet and the script, and the script then talks to the
 * server by polling for output and posting commands. Element ids, class names and the token
 * variable tie the page, stylesheet and script together, so a rename in one has to be made in the
 * others. The upload page stands apart and carries its own script.
 */
using System.Text;

namespace PetHouse.DevTools.Remote;

/// <summary>
/// The console's built-in page, stylesheet, script and upload page. They are served from here only,
/// so the page never loads code from another host; the running token is written into the page.
/// </summary>
public static class Res
{
    public const string LUA_ENTER_KEY = "enterlua";
    public const string LUA_MAIN_ENTER_KEY = "enterluamain";

    /// <summary>
    /// Lua helpers for the console. The object list from CS counts from 0 and Lua tables from 1, so
    /// the printed index is one less than the table position: the first entry prints as 0 but is
    /// read as list[1]. Without CS.Engine, all() returns an empty table and find() returns nil.
    /// </summary>
    public const string LUA_GLOBAL = """
        function printList(list) for i, v in ipairs(list) do print((i - 1) .. " " .. tostring(v)) end end
        function findInList(list, name) for _, v in ipairs(list) do if v.name == name then return v end end return nil end
        function all() local list = {} if CS ~= nil and CS.Engine ~= nil then local objs = CS.Engine.Core.SceneObject.All() for i = 0, objs.Count - 1 do list[#list + 1] = objs[i].Transform print(#list - 1 .. " " .. objs[i].Name) end end return list end
        function find(name) return findInList(all(), name) end
        function help() local h = { all = "all() : every transform of the active objects", find = "find(name) : the first transform of that name", printList = "printList(list) : prints each item with its index", findInList = "findInList(list, name) : the first item of that name" } for _, v in pairs(h) do print(v) end end
        """;

    /// <summary>
    /// The inline script must stay ahead of console.js, which reads window.consoleToken as soon as
    /// it runs. Both scripts come after the button, output and input elements because console.js
    /// looks these up at once.
    /// </summary>
    public const string INDEX_HTML = """
        <!DOCTYPE html>
        <html><head><meta charset="utf-8"><title>Console Server</title>
        <link rel="stylesheet" href="console.css?token={{TOKEN}}">
        </head><body>
        <button id="pause">Pause Updates</button>
        <div id="output"></div>
        <input id="input" type="text" autocomplete="off" autofocus>
        <script>window.consoleToken = "{{TOKEN}}";</script>
        <script src="console.js?token={{TOKEN}}"></script>
        </body></html>
        """;

    /// <summary>
    /// The class names match the kinds that line() in the script puts on a span; Log has no rule
    /// and keeps the colour of the output area. The output stops 32px above the bottom to leave
    /// room for the 28px input.
    /// </summary>
    public const string INDEX_CSS = """
        html, body { margin: 0; height: 100%; background: #000; }
        #output { position: absolute; top: 0; bottom: 32px; left: 0; right: 0; overflow-y: auto; white-space: pre-wrap;
          color: #F0F0F0; font: 14px monospace; padding: 4px; }
        #input { position: absolute; bottom: 0; left: 0; width: 100%; height: 28px; box-sizing: border-box;
          background: #111; color: #F0F0F0; font: 14px monospace; border: 1px solid #333; }
        a { color: #f4e542; } a:hover { color: #f5e643; }
        .Warning, .Assert { color: #f4e542; } .Error { color: #ff0052; } .Exception { color: #ff0000; } .Help { color: #09ffa6; }
        #pause { position: fixed; top: 0; right: 0; width: 150px; height: 40px; opacity: 0.5; z-index: 2; }
        """;

    /// <summary>
    /// Refreshes every 500 ms unless paused, and follows new output only if the view was within 5px
    /// of the bottom. line() sets text through textContent and text nodes, so markup inside a log
    /// line is shown as text. Enter encodes the command twice: "a b" is sent as a%2520b and is
    /// still a%20b after one decoding, while Tab encodes it once. ArrowUp moves the history index
    /// from -1 to 0 and onward; an empty answer steps it back, and a return to -1 clears the input.
    /// </summary>
    public const string INDEX_JS = """
        (function () {
          var token = window.consoleToken, paused = false, lastLength = -1, historyIndex = -1;
          var output = document.getElementById("output"), input = document.getElementById("input");
          function url(path, query) { return path + "?token=" + encodeURIComponent(token) + (query ? "&" + query : ""); }
          function get(path, query) { return fetch(url(path, query)).then(function (r) { return r.ok ? r.text() : ""; }); }
          function post(path, query) { return fetch(url(path, query), { method: "POST" }).then(function (r) { return r.ok ? r.text() : ""; }); }
          function line(text) {
            var div = document.createElement("div"), at = text.indexOf("http");
            if (at >= 0) {
              div.appendChild(document.createTextNode(text.substring(0, at)));
              var a = document.createElement("a"); a.href = text.substring(at); a.textContent = text.substring(at); div.appendChild(a);
            } else if (/<span class='(Log|Warning|Error|Assert|Exception|Help)'>/.test(text)) {
              var kind = /<span class='(\w+)'>/.exec(text)[1], span = document.createElement("span");
              span.className = kind; span.textContent = text.replace(/<\/?span[^>]*>/g, ""); div.appendChild(span);
            } else { div.textContent = text; }
            return div;
          }
          function refresh() {
            get("console/out").then(function (text) {
              if (text.length === lastLength) return;
              lastLength = text.length;
              var atBottom = output.scrollHeight - output.scrollTop - output.clientHeight <= 5;
              output.replaceChildren.apply(output, text.split("\n").map(line));
              if (atBottom) output.scrollTop = output.scrollHeight;
            });
          }
          setInterval(function () { if (!paused) refresh(); }, 500);
          document.getElementById("pause").onclick = function () {
            paused = !paused; this.textContent = paused ? "Resume Updates" : "Pause Updates";
          };
          input.addEventListener("keydown", function (e) {
            if (e.key === "Enter") {
              post("console/run", "command=" + encodeURI(encodeURIComponent(input.value))).then(refresh);
              input.value = ""; historyIndex = -1;
            } else if (e.key === "ArrowUp" || e.key === "ArrowDown") {
              historyIndex = Math.max(-1, historyIndex + (e.key === "ArrowUp" ? 1 : -1));
              if (historyIndex < 0) { input.value = ""; } else {
                get("console/commandHistory", "index=" + historyIndex).then(function (t) { if (t) input.value = t; else historyIndex--; });
              }
              e.preventDefault();
            } else if (e.key === "Escape") { input.value = ""; }
            else if (e.key === "Tab") {
              post("console/complete", "command=" + encodeURIComponent(input.value)).then(function (t) { input.value = t; refresh(); });
              e.preventDefault();
            }
          });
          refresh();
        })();
        """;

    /// <summary>
    /// Has no token placeholder; its script takes the token from the query of the page's own
    /// address. One chosen file goes out as the part "file", followed by its name as the text field
    /// "filename". Progress is a percentage with two decimals, so 1 of 3 bytes shows 33.33%.
    /// </summary>
    public const string UPLOAD_HTML = """
        <!DOCTYPE html>
        <html><head><meta charset="utf-8"><title>Upload</title></head><body>
        <input id="file" type="file"><button id="send">Upload Files!</button>
        <div id="progress"></div><div id="result"></div>
        <script>
        document.getElementById("send").onclick = function () {
          var file = document.getElementById("file").files[0];
          if (!file) { alert("no files need upload"); return; }
          var form = new FormData(); form.append("file", file); form.append("filename", file.name);
          var token = new URLSearchParams(location.search).get("token") || "";
          var xhr = new XMLHttpRequest();
          xhr.upload.onprogress = function (e) { document.getElementById("progress").textContent = (e.loaded * 100 / e.total).toFixed(2) + "%"; };
          xhr.onload = function () { document.getElementById("result").textContent = xhr.responseText; };
          xhr.open("POST", "/upload?token=" + encodeURIComponent(token)); xhr.send(form);
        };
        </script></body></html>
        """;

    /// <summary>The built-in file of that name, with the running token written in; null when there is none.</summary>
    public static byte[]? Internal(string fileName)
    {
        // Names match exactly, including case; another name gives null, which the return below
        // passes on.
        string? text = fileName switch
        {
            "index.html" => INDEX_HTML,
            "console.css" => INDEX_CSS,
            "console.js" => INDEX_JS,
            "upload.html" => UPLOAD_HTML,
            _ => null,
        };
        // The token is read on each call, so a changed token shows in the next answer; a null
        // token leaves an empty string in its place. Texts without the placeholder pass through
        // unchanged.
        return text is null ? null : Encoding.UTF8.GetBytes(text.Replace("{{TOKEN}}", ConsoleServer.Token ?? string.Empty, StringComparison.Ordinal));
    }
}
