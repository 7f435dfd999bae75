/*
 * Holds two HTML documents as constant strings: a form that posts a key to /ops, and a page whose
 * script polls /ops/figures and redraws itself. Both splice in the same Style block at compile
 * time. The strings are not interpolated, so {nonce} and {message} stay literal text until they
 * are replaced, and every {nonce} in a document has to be. In the page, refresh drives everything:
 * it fetches one JSON answer, then hands its parts to silos, chart and notes, which each clear
 * their element before drawing.
 */
namespace Tarnhollow.Server.Operations;

// The operator's page and its key form: one document each, drawn by their own script and style (no outside assets).
static class OperationsPageHtml
{
    /// <summary>
    /// Being const is what lets KeyForm and Page be const too. The script sets the class names
    /// "in", "out" and "none" on elements it makes, so renaming a rule here means renaming it
    /// there. The CSS braces rule out string.Format for filling {nonce}; a plain text replacement
    /// works.
    /// </summary>
    const string Style = """
        <style nonce="{nonce}">
          body { font: 14px/1.4 sans-serif; margin: 1.5em; color: #1d2330; background: #f6f7f9; }
          h1 { font-size: 1.3em; } h2 { font-size: 1.05em; margin-top: 1.4em; }
          table { border-collapse: collapse; background: #fff; } td, th { border: 1px solid #ccd; padding: 4px 8px; text-align: left; vertical-align: top; }
          #status { color: #667; } ul { background: #fff; padding: 6px 1em; margin: 0; list-style: none; } .none { color: #889; }
          svg { background: #fff; border: 1px solid #ccd; } .in { stroke: #2a6fdb; } .out { stroke: #d9822b; }
        </style>
        """;

    /// <summary>
    /// Needs no script: the browser posts the input under its name attribute, "key", so that name
    /// is what the receiver of the post reads, while the id plays no part in it. Whatever replaces
    /// {message} lands inside a paragraph and is parsed as HTML, so it must be encoded if it can
    /// hold markup characters.
    /// </summary>
    public const string KeyForm = """
        <!doctype html>
        <html lang="en"><head><meta charset="utf-8"><title>Tarnhollow operations</title>
        """ + Style + """
        </head><body>
        <h1>Tarnhollow operations</h1>
        <p id="message">{message}</p>
        <form method="post" action="/ops">
          <label>Operator key <input id="key" name="key" type="password" autocomplete="current-password" autofocus></label>
          <button id="enter" type="submit">Enter</button>
        </form>
        </body></html>
        """;

    /// <summary>
    /// The script reads camel-case JSON names matching SiloFigures and RatePoint, so renaming a
    /// property there breaks the page. Values enter through textContent, so room names and reasons
    /// stay plain text. The chart takes the first and last rates as its time range, so they must
    /// come oldest first; under two points it draws only axis and label. Both divisors are at least
    /// 1, so idle or equal-time points divide safely. With a top of 50, a rate of 25 sits at y =
    /// 152 - 144 * 25 / 50 = 80. After a failed fetch the old figures stay and only the status line
    /// changes.
    /// </summary>
    public const string Page = """
        <!doctype html>
        <html lang="en"><head><meta charset="utf-8"><title>Tarnhollow operations</title>
        """ + Style + """
        </head><body>
        <h1>Tarnhollow operations</h1>
        <p id="status">loading…</p>
        <h2>Silos</h2>
        <table id="silos"><thead><tr><th>silo</th><th>rooms by version</th><th>players by version</th><th>newest rooms</th></tr></thead><tbody></tbody></table>
        <h2>Events a second, last minutes (<span class="in">in</span> / <span class="out">out</span>)</h2>
        <svg id="chart" width="640" height="180" viewBox="0 0 640 180" role="img" aria-label="events a second"></svg>
        <h2>Latest refusals</h2>
        <ul id="refusals"></ul>
        <h2>Latest divergences</h2>
        <ul id="divergences"></ul>
        <script nonce="{nonce}">
        "use strict";
        const byId = id => document.getElementById(id);
        const make = (tag, text, cls) => { const e = document.createElement(tag); if (text !== undefined) e.textContent = text; if (cls) e.className = cls; return e; };
        const versions = counts => { const keys = Object.keys(counts).sort(); return keys.length ? keys.map(k => `${k}: ${counts[k]}`).join(", ") : "none"; };
        const time = at => new Date(at).toLocaleTimeString();

        function silos(list) {
          const body = byId("silos").tBodies[0];
          body.replaceChildren();
          for (const s of list) {
            const row = body.insertRow();
            row.append(make("td", s.silo), make("td", versions(s.roomsByVersion)), make("td", versions(s.playersByVersion)));
            const rooms = make("td");
            for (const r of s.newestRooms) rooms.append(make("div", `${r.name} · version ${r.version}`, "room"));
            if (!s.newestRooms.length) rooms.append(make("span", "none", "none"));
            row.append(rooms);
          }
        }

        function notes(id, list) {
          const target = byId(id);
          target.replaceChildren();
          for (const n of list.slice(0, 20)) target.append(make("li", `${time(n.at)} · ${n.where}: ${n.what}`));
          if (!list.length) target.append(make("li", "none", "none"));
        }

        function chart(rates) {
          const svg = byId("chart"), ns = "http://www.w3.org/2000/svg", w = 640, h = 180, pad = 28;
          svg.replaceChildren();
          const top = Math.max(1, ...rates.map(r => Math.max(r.in, r.out)));
          const axis = document.createElementNS(ns, "path");
          axis.setAttribute("d", `M${pad} 8 V${h - pad} H${w - 8}`);
          axis.setAttribute("stroke", "#99a"); axis.setAttribute("fill", "none");
          const label = document.createElementNS(ns, "text");
          label.setAttribute("x", 2); label.setAttribute("y", 16); label.setAttribute("font-size", "11");
          label.textContent = top.toFixed(0);
          svg.append(axis, label);
          if (rates.length < 2) return;
          const first = Date.parse(rates[0].at), span = Math.max(1, Date.parse(rates[rates.length - 1].at) - first);
          for (const [x, anchor, at] of [[pad, "start", first], [w - 8, "end", first + span]]) {
            const tick = document.createElementNS(ns, "text");
            tick.setAttribute("x", x); tick.setAttribute("y", h - 10); tick.setAttribute("font-size", "11"); tick.setAttribute("text-anchor", anchor);
            tick.textContent = time(at);
            svg.append(tick);
          }
          for (const side of ["in", "out"]) {
            const line = document.createElementNS(ns, "polyline");
            line.setAttribute("points", rates.map(r => {
              const x = pad + (w - pad - 8) * (Date.parse(r.at) - first) / span;
              const y = h - pad - (h - pad - 8) * r[side] / top;
              return `${x.toFixed(1)},${y.toFixed(1)}`;
            }).join(" "));
            line.setAttribute("class", side); line.setAttribute("fill", "none"); line.setAttribute("stroke-width", "2");
            svg.append(line);
          }
        }

        async function refresh() {
          try {
            const answer = await fetch("/ops/figures", { cache: "no-store", credentials: "same-origin" });
            if (!answer.ok) { byId("status").textContent = `figures refused (${answer.status})`; return; }
            const figures = await answer.json();
            silos(figures.silos);
            chart(figures.rates);
            const all = key => figures.silos.flatMap(s => s[key]).sort((a, b) => Date.parse(b.at) - Date.parse(a.at));
            notes("refusals", all("refusals"));
            notes("divergences", all("divergences"));
            byId("status").textContent = `${figures.silos.length} silo(s), updated ${new Date().toLocaleTimeString()}`;
          } catch (e) {
            byId("status").textContent = "the server did not answer";
          }
        }
        refresh();
        setInterval(refresh, 2000);
        </script>
        </body></html>
        """;
}
