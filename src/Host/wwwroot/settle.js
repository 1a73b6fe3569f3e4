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
