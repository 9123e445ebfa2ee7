// Evaluated in the app's own isolated world, so the page's replacements of globals and prototypes change
// nothing here. Gives the text selected now: the focused field's selected range (never a password's), else the
// document's selection; null when nothing is selected. At most __LIMIT__ UTF-16 units come back.
(() => {
  'use strict';
  const limit = __LIMIT__;
  const clip = (text) => {
    if (text.length <= limit) return text;
    // Never half of a surrogate pair.
    const code = text.charCodeAt(limit - 1);
    return text.slice(0, code >= 0xd800 && code < 0xdc00 ? limit - 1 : limit);
  };
  let active = document.activeElement;
  while (active && active.shadowRoot && active.shadowRoot.activeElement) active = active.shadowRoot.activeElement;
  if (active instanceof HTMLInputElement && active.type === 'password') return null;
  if (active instanceof HTMLInputElement || active instanceof HTMLTextAreaElement) {
    let start = null;
    let end = null;
    try { start = active.selectionStart; end = active.selectionEnd; } catch (e) { }
    if (start !== null && end !== null) return end > start ? clip(active.value.slice(start, end)) : null;
  }
  const selection = document.getSelection();
  const text = selection ? selection.toString() : '';
  return text.length > 0 ? clip(text) : null;
})()
