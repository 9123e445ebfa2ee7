// Runs at the start of every document (and once in the live page when it is added), in the app's own isolated
// world. The browser behind the page is a whole browser, whose window acts on some keys the page leaves
// unhandled: zoom (which would throw the view's pointer mapping off), find, print, save, the developer tools,
// history and downloads tabs, help, menus. The page gets these keys as usual; once it is done with one, this
// marks it handled, so the browser does nothing with it.
(() => {
  'use strict';
  if (globalThis.__portholeShortcutsInstalled) return;
  globalThis.__portholeShortcutsInstalled = true;
  const digits = ['Digit0', 'Digit1', 'Digit2', 'Digit3', 'Digit4', 'Digit5', 'Digit6', 'Digit7', 'Digit8', 'Digit9'];
  const taken = {
    plain: new Set(['F1', 'F3', 'F6', 'F7', 'F10', 'F11', 'F12']),
    shift: new Set(['F3', 'F6', 'F10']),
    control: new Set(['KeyD', 'KeyE', 'KeyF', 'KeyG', 'KeyH', 'KeyJ', 'KeyK', 'KeyL', 'KeyO', 'KeyP', 'KeyS', 'KeyU', 'Equal', 'Minus', 'F3', ...digits]),
    controlShift: new Set(['KeyA', 'KeyB', 'KeyC', 'KeyD', 'KeyG', 'KeyI', 'KeyJ', 'KeyM', 'KeyO', 'KeyU', 'Delete', 'Equal', 'Minus']),
    alt: new Set(['KeyD', 'KeyE', 'KeyF', ...digits]),
    altShift: new Set(['KeyA', 'KeyB', 'KeyI', 'KeyT']),
  };
  const browserTakes = (e) => {
    if (e.metaKey || (e.ctrlKey && e.altKey)) return false;
    const set = e.ctrlKey ? (e.shiftKey ? taken.controlShift : taken.control)
      : e.altKey ? (e.shiftKey ? taken.altShift : taken.alt)
        : (e.shiftKey ? taken.shift : taken.plain);
    if (!set.has(e.code)) return false;
    // In rich text, Control+U underlines: the page's editing takes it already.
    return !(e.code === 'KeyU' && e.ctrlKey && !e.shiftKey && e.target instanceof HTMLElement && e.target.isContentEditable);
  };
  window.addEventListener('keydown', (e) => { if (browserTakes(e)) e.preventDefault(); });
})();
