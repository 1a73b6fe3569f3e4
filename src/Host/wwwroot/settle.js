// When the page's resolution may next step up, and how far. A step up that the frames do not hold
// (a step down soon after it) goes back to the size it came from and marks the size it reached as
// too big for a while: failedMs, doubled with each such try up to maxMs, so a size that only just fails is not tried again and
// again, each try costing a canvas drawn anew. Below that size the page may still rise after the
// usual hold; once the hold is over it tries that size again, so the page comes back to full size
// when the machine has room. A step up that holds for heldMs ends the doubling. Levels count down
// from full size (0); the clock is the caller's.
window.PageSettle = ({ holdMs = 1000, failedMs = 4000, maxMs = 16000, failedWithinMs = 3000, heldMs = 10000 } = {}) => {
  let hold = holdMs, upAt = -Infinity, upTo = -1, upFrom = -1, ceiling = -1, ceilingUntil = -Infinity;
  return {
    // A step up from level from to level to.
    up(to, now, from) { upAt = now; upTo = to; upFrom = from; },
    // A step down (or back): where it comes soon after a step up, that step did not hold, and the
    // level it came from is returned (-1 otherwise).
    down(now) {
      let back = -1;
      if (upTo >= 0 && now - upAt < failedWithinMs) {
        hold = Math.min(maxMs, hold < failedMs ? failedMs : hold * 2);
        ceiling = upTo;
        ceilingUntil = now + hold;
        back = upFrom;
      }
      upTo = -1;
      return back;
    },
    // The highest level (the fewest index) a step up may reach now.
    highest(now) {
      if (upTo >= 0 && now - upAt >= heldMs) {
        if (ceiling < 0 || upTo <= ceiling) { hold = holdMs; ceiling = -1; ceilingUntil = -Infinity; }
        upTo = -1;
      }
      return now < ceilingUntil ? ceiling + 1 : 0;
    },
    // How long the last failed size is held off for (holdMs while none has failed).
    hold: () => hold,
  };
};

// Whether the frames are drawn in columns by the strip workers or on this thread (strips.js), from
// what each measured frame cost on the path it took: here, this thread's time; in columns, the
// slowest column with the copy in (critical) and all the columns' time together (what this thread
// would have taken). A frame that takes this thread longer than splitMs goes to the columns; they
// are kept while critical stays under win of what this thread took, and given up when it does not,
// or when their work together would fit here in joinMs. Every switch costs frames, so the choice
// settles: a path is kept at least stayMs before the columns are given up for fitting here, and a
// try of columns that ended before heldMs (or did not win) holds the next try at that canvas size
// off for failedMs, doubling with each such try up to maxMs. The holds are kept per size, so a
// change of resolution does not start the trying again, and hold the smaller sizes off too (fewer
// pixels give the columns less to win by); a try that held heldMs and was given up for fitting
// here ends the doubling. The first frames after a change are left out of the measure.
// The clock is the caller's.
window.PageColumnChoice = ({ splitMs = 10, joinMs = 6, win = 0.75, judge = 20, settleFrames = 3, stayMs = 3000, failedMs = 10000, maxMs = 64000, heldMs = 20000 } = {}) => {
  let split = false, hereMs = 0, columnsMs = 0, totalMs = 0, frames = 0, settling = settleFrames, hereBefore = 0, at = -Infinity, size = '', pixels = 0;
  // Per canvas size: its pixels, how long the last ended try held the next off, and until when.
  const sizes = new Map();
  const held = () => { let s = sizes.get(size); if (!s) sizes.set(size, s = { pixels, hold: 0, until: -Infinity }); return s; };
  const heldOff = now => { for (const s of sizes.values()) if (s.pixels >= pixels && now < s.until) return true; return false; };
  const smooth = (was, ms) => (frames === 0 ? ms : was * 0.9 + ms * 0.1);
  function restart() { frames = 0; settling = settleFrames; }
  function go(columns, now) { split = columns; at = now; restart(); }
  function end(now, lost) {
    const s = held();
    if (now - at < heldMs) s.hold = Math.min(maxMs, s.hold < failedMs ? failedMs : s.hold * 2);
    else s.hold = lost ? failedMs : 0;
    s.until = now + s.hold;
    go(false, now);
  }
  const mayTry = (now, workers) => !split && workers && hereMs > splitMs && now - at >= stayMs && !heldOff(now);
  return {
    // A measured frame; workers: whether there are workers to draw columns. True when the path changed.
    measure(here, critical, total, now, workers = true) {
      if (settling > 0) { settling--; return false; }
      hereMs = smooth(hereMs, here);
      columnsMs = smooth(columnsMs, critical);
      totalMs = smooth(totalMs, total);
      if (++frames < judge) return false;
      if (mayTry(now, workers)) {
        hereBefore = hereMs;
        go(true, now);
        return true;
      }
      if (split && columnsMs > hereBefore * win) { end(now, true); return true; }
      if (split && totalMs < joinMs && now - at >= stayMs) { end(now, false); return true; }
      return false;
    },
    // The canvas has a new size, w x h: the frames go back to this thread and are measured
    // anew, since the columns were chosen for what the pixels cost at the old size; that size's holds
    // stay. The new size may try columns as soon as it is measured: its pixels are what changed.
    resized(w, h) {
      split = false;
      size = w + 'x' + h;
      pixels = w * h;
      restart();
    },
    // The columns stopped (the workers failed): this thread draws on.
    stopped() { split = false; restart(); },
    split: () => split,
    // What the slowest column may take for the columns to win.
    target: () => hereBefore * win,
    // Columns would be tried now if the frames went on as measured.
    canSplit: (now, workers = true) => mayTry(now, workers),
    // How long the next try at this size is held off for after the last one ended.
    hold: () => held().hold,
  };
};
