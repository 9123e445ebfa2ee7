// The page side of the Porthole bridge. The native side calls window.porthole.onShow(), onReady(), onTip(text)
// and onReward(); the page reports back by navigating to BRIDGE_SCHEME://report?REPORT_ARGUMENT=<report>.

"use strict";

// These must match the app's Web.BridgeScheme, Web.ReportArgument and Web.ReportKeys settings.
const BRIDGE_SCHEME = "porthole";
const REPORT_ARGUMENT = "report";
const REPORT_KEYS = Object.freeze({ name: "name", value: "value", detail: "detail" });

const REWARD_COINS = 50;
const COUNT_UP_MILLISECONDS = 650;
const COUNT_STEP_MILLISECONDS = 16;
const REPORT_NAME = "page_report";
const COINS_KEY = "porthole.coins";

(function () {
  // The four ways a report may be wrapped; the bridge takes off the quotes and brackets and unescapes the quotes.
  const WRAPPINGS = Object.freeze({
    "bare": (json) => json,
    "quoted": (json) => JSON.stringify(json),
    "bracketed": (json) => "[" + json + "]",
    "bracketed-quoted": (json) => JSON.stringify("[" + json + "]"),
  });

  const byId = (id) => document.getElementById(id);

  let coins = 0;
  let shownCoins = 0;
  let countTimer = 0;
  let readyCalls = 0;
  let reportCounter = 0;
  let tipCount = 0;

  // ?demo=1 plays what the native side does, for looking at the page in a plain browser; it sends no reports.
  const demo = new URLSearchParams(location.search).get("demo") === "1";

  function restartAnimation(element, className) {
    element.classList.remove(className);
    void element.offsetWidth; // lets the same animation run again
    element.classList.add(className);
  }

  // Timers rather than animation frames, so the count always ends on the total even where no frames are drawn.
  function countUpTo(target) {
    const output = byId("coin-count");
    const from = shownCoins;
    const started = performance.now();
    clearInterval(countTimer);
    const step = () => {
      const t = Math.min(1, (performance.now() - started) / COUNT_UP_MILLISECONDS);
      const eased = 1 - Math.pow(1 - t, 3);
      shownCoins = Math.round(from + (target - from) * eased);
      output.textContent = shownCoins.toLocaleString("en-US");
      if (t >= 1) {
        clearInterval(countTimer);
      }
    };
    countTimer = setInterval(step, COUNT_STEP_MILLISECONDS);
    step();
  }

  // The coins are kept in the page's local storage, so they are there again at the next launch.
  function loadCoins() {
    try {
      const stored = Number.parseInt(localStorage.getItem(COINS_KEY) ?? "0", 10);
      return Number.isSafeInteger(stored) && stored > 0 ? stored : 0;
    } catch {
      return 0; // storage turned off: the coins last as long as the page
    }
  }

  function saveCoins() {
    try {
      localStorage.setItem(COINS_KEY, String(coins));
    } catch {
      // Storage turned off or full: the coins last as long as the page.
    }
  }

  // The page keeps the coins and tells the host its new total, as a report named "coins".
  function onReward() {
    coins += REWARD_COINS;
    if (!demo) {
      saveCoins();
    }

    byId("coin-burst").textContent = "+" + REWARD_COINS;
    restartAnimation(byId("coin-burst"), "play");
    restartAnimation(document.querySelector(".coins"), "pulse");
    countUpTo(coins);
    if (!demo) {
      const report = {};
      report[REPORT_KEYS.name] = "coins";
      report[REPORT_KEYS.value] = coins;
      report[REPORT_KEYS.detail] = "reward";
      sendReport(report, "bare");
    }

    return coins;
  }

  function onShow() {
    const pill = byId("shown");
    pill.textContent = "Shown";
    pill.classList.add("on");
    return "shown";
  }

  function onReady() {
    readyCalls += 1;
    const pill = byId("ready");
    pill.textContent = "Ready \u00d7" + readyCalls;
    pill.classList.add("on");
    restartAnimation(pill, "flash");
    return "ready";
  }

  // The app's tip text carries the markup of its native labels (<b>, <color=…>, <size=…>, <link=…>, <br>, &lt;).
  // The page reads it as plain words: every tag goes (a line break becomes a space) and the three entities
  // stand for their characters. The result only ever goes in as text, never as markup.
  function plainTipText(text) {
    return String(text ?? "")
      .replace(/<br\s*\/?>/gi, " ")
      .replace(/<\/?[a-z][^<>]*>/gi, "")
      .replace(/&lt;/g, "<")
      .replace(/&gt;/g, ">")
      .replace(/&amp;/g, "&")
      .replace(/\s+/g, " ")
      .trim();
  }

  // The app shows the tip itself, over the page. The page only records it in its Tips card, which flashes.
  function onTip(text) {
    const plain = plainTipText(text);
    tipCount += 1;
    byId("last-tip").textContent = plain;
    const card = document.querySelector(".card-tips");
    card.dataset.tips = String(tipCount);
    restartAnimation(card, "flash");
    console.info("Tip from the app:", plain);
    return "tip";
  }

  // Sends report (an object) wrapped as WRAPPINGS names it; returns the wrapped text.
  function sendReport(report, wrapping) {
    const wrap = WRAPPINGS[wrapping ?? "bare"];
    if (!wrap) {
      throw new RangeError("Unknown report wrapping: " + wrapping);
    }

    const wrapped = wrap(JSON.stringify(report));
    byId("last-report").textContent = wrapped;
    location.href = BRIDGE_SCHEME + "://report?" + REPORT_ARGUMENT + "=" + encodeURIComponent(wrapped);
    return wrapped;
  }

  function sendButtonReport(button) {
    reportCounter += 1;
    const value = button.dataset.valueType === "string" ? String(reportCounter) : reportCounter;
    const report = {};
    report[REPORT_KEYS.name] = REPORT_NAME;
    report[REPORT_KEYS.value] = value;
    report[REPORT_KEYS.detail] = button.dataset.wrapping;
    sendReport(report, button.dataset.wrapping);
  }

  function showChannel() {
    const channel = new URLSearchParams(location.search).get("channel");
    if (channel) {
      const label = byId("channel");
      label.textContent = "channel " + channel;
      label.hidden = false;
    }
  }

  function playDemo() {
    onShow();
    onReady();
    onReady();
    onReward();
    onTip("x <b>y</b>");
  }

  window.porthole = Object.freeze({ onShow, onReady, onTip, onReward, sendReport });

  function start() {
    for (const button of document.querySelectorAll("[data-wrapping]")) {
      button.addEventListener("click", () => sendButtonReport(button));
    }

    showChannel();
    if (!demo) {
      coins = shownCoins = loadCoins();
      byId("coin-count").textContent = coins.toLocaleString("en-US");
    }

    if (demo) {
      playDemo();
    }
  }

  if (document.readyState === "loading") {
    document.addEventListener("DOMContentLoaded", start);
  } else {
    start();
  }
})();
