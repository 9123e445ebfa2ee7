// Runs at the start of every document (and once in the live page when it is added), in the app's own isolated
// world, so the page's scripts never see it or its binding. Reports the shape the pointer should have over what
// is under it, through the binding, whenever it changes: "hand" for a pointer cursor, "ibeam" for a text cursor
// or a field that takes typing, "arrow" for anything else. __CONFIG__ is replaced by the settings as JSON.
(() => {
  'use strict';
  const config = __CONFIG__;
  if (globalThis.__portholeCursorInstalled) return;
  globalThis.__portholeCursorInstalled = true;
  const typedInputs = new Set(['text', 'search', 'url', 'tel', 'email', 'password', 'number']);
  let last = null;
  const takesTyping = (el) => {
    if (el instanceof HTMLTextAreaElement) return !el.disabled;
    if (el instanceof HTMLInputElement) return !el.disabled && typedInputs.has(el.type);
    return el instanceof HTMLElement && el.isContentEditable;
  };
  const shapeOf = (el) => {
    // The keyword a cursor list falls back to is its last entry, after any images.
    const cursor = getComputedStyle(el).cursor;
    const keyword = cursor.slice(cursor.lastIndexOf(',') + 1).trim();
    if (keyword === 'pointer') return 'hand';
    if (keyword === 'text' || keyword === 'vertical-text') return 'ibeam';
    if (keyword === 'auto' && takesTyping(el)) return 'ibeam';
    return 'arrow';
  };
  const report = (shape) => {
    if (shape === last) return;
    const send = globalThis[config.binding];
    if (typeof send !== 'function') return;
    try { send(shape); last = shape; } catch (e) { }
  };
  const onPointer = (e) => {
    const path = e.composedPath();
    const el = path.length > 0 ? path[0] : e.target;
    if (!(el instanceof Element)) return;
    if ((el instanceof HTMLIFrameElement || el instanceof HTMLFrameElement) && el.contentDocument) {
      // A frame of this page has a copy of its own, which reports while the pointer is inside it; whatever
      // this document says next is said again.
      last = null;
      return;
    }
    report(shapeOf(el));
  };
  const options = { capture: true, passive: true };
  window.addEventListener('pointermove', onPointer, options);
  window.addEventListener('mouseover', onPointer, options);
  window.addEventListener('mouseout', (e) => { if (e.relatedTarget === null) last = null; }, options);
})();
