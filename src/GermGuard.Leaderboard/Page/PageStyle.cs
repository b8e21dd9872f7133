/*
 * Holds the base style sheet as one compile-time string, with no logic of its own. `PageEndpoints`
 * joins it to `AchievementPage.Css` and answers "/page.css" with the result, which browsers may
 * cache for an hour, so an edit can take that long to show. The page's policy allows styles only
 * from this service, so looks belong here and not in inline `style` attributes. The fonts named
 * are ones already installed on the reader's device, and no rule loads a picture or another sheet.
 */
namespace GermGuard.Leaderboard.Page;

/// <summary>The page's one style sheet, served from the service itself so the page needs nothing else.</summary>
internal static class PageStyle
{
    /// <summary>
    /// The raw literal strips the indentation of its closing quotes from every line, so a line
    /// indented less than those does not compile. Selectors must match the rendered markup exactly:
    /// tabs are marked with `aria-current="page"`, choices with `"true"`. `.noflag` shares the flag
    /// picture's size, 2.25 by 1.5rem and 1.8 by 1.2rem on narrow screens, so names line up with or
    /// without a flag. The media block stays last because its selectors weigh the same as those
    /// above and win only by order. `.hidden` clips text instead of using `display: none`, which
    /// would also remove it from screen readers.
    /// </summary>
    public const string Css = """
        :root { color-scheme: light; --ink: #23324a; --soft: #6b7a90; --card: #ffffff; --line: #e3e9f2; --accent: #2f8f6b; }
        * { box-sizing: border-box; }
        body { margin: 0; font: 16px/1.4 system-ui, "Noto Sans", "DejaVu Sans", sans-serif; color: var(--ink);
               background: linear-gradient(#dff3ea, #eef4fb 18rem); min-height: 100vh; }
        header, main { max-width: 44rem; margin: 0 auto; padding: 0 0.75rem; }
        h1 { font-size: 1.6rem; margin: 1rem 0 0.75rem; }
        nav.tabs { display: flex; gap: 0.4rem; flex-wrap: wrap; }
        nav.tabs a { padding: 0.45rem 0.9rem; border-radius: 999px; background: var(--card); color: var(--ink);
                     text-decoration: none; border: 1px solid var(--line); font-weight: 600; }
        nav.tabs a[aria-current="page"] { background: var(--accent); border-color: var(--accent); color: #fff; }
        .choices { display: flex; gap: 0.4rem; flex-wrap: wrap; align-items: center; margin: 0.9rem 0 0; }
        .choices a { color: var(--ink); padding: 0.2rem 0.55rem; border-radius: 0.4rem; background: var(--card); border: 1px solid var(--line); text-decoration: none; }
        .choices a[aria-current="true"] { border-color: var(--accent); font-weight: 700; }
        form.choices select, form.choices button { font: inherit; padding: 0.3rem 0.5rem; border-radius: 0.4rem; border: 1px solid var(--line); background: var(--card); color: var(--ink); }
        form.choices button { background: var(--accent); color: #fff; border-color: var(--accent); font-weight: 600; }
        h2 { font-size: 1.1rem; margin: 1rem 0 0.5rem; color: var(--soft); font-weight: 600; }
        table { width: 100%; border-collapse: separate; border-spacing: 0; background: var(--card); border-radius: 0.8rem;
                overflow: hidden; box-shadow: 0 1px 3px rgba(35, 50, 74, 0.12); margin-bottom: 2rem; }
        th, td { padding: 0.5rem 0.6rem; text-align: left; border-bottom: 1px solid var(--line); vertical-align: middle; }
        th { font-size: 0.8rem; text-transform: uppercase; letter-spacing: 0.04em; color: var(--soft); background: #f6f9fc; }
        tr:last-child td { border-bottom: 0; }
        td.place, th.place { width: 3.6rem; text-align: center; font-weight: 700; }
        td.score, th.score { width: 4.5rem; text-align: right; font-variant-numeric: tabular-nums; font-weight: 700; }
        td.player { overflow-wrap: anywhere; }
        td.player img, td.player .noflag { width: 2.25rem; height: 1.5rem; vertical-align: middle; margin-right: 0.5rem; display: inline-block; }
        td.player .noflag { border-radius: 0.2rem; background: var(--line); }
        td.place img { width: 2rem; height: 2.5rem; vertical-align: middle; }
        a.verified { display: inline-block; margin-left: 0.35rem; padding: 0 0.4rem; border-radius: 999px; background: var(--accent);
                     color: #fff; font-weight: 700; text-decoration: none; font-size: 0.85rem; line-height: 1.4rem; }
        a.verified:hover, a.verified:focus { background: #236d52; }
        .hidden { position: absolute; width: 1px; height: 1px; overflow: hidden; clip-path: inset(50%); white-space: nowrap; }
        p.empty { background: var(--card); padding: 1rem; border-radius: 0.8rem; color: var(--soft); }
        @media (max-width: 30rem) {
          body { font-size: 15px; }
          th, td { padding: 0.45rem 0.35rem; }
          td.place, th.place { width: 2.6rem; }
          td.score, th.score { width: 3.2rem; }
          td.player img, td.player .noflag { width: 1.8rem; height: 1.2rem; margin-right: 0.35rem; }
        }
        """;
}
