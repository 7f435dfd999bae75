/*
 * Serves one fixed HTML page. MapCommunityPage registers the GET route, and its handler returns
 * the Html constant with Title already built in, so a request reads no file and no player data,
 * and a change to the text needs a new build.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Tarnhollow.Server.Community;

/// <summary>The game's own social page, which the menu's COMMUNITY button opens in the browser: one plain page.</summary>
public static class CommunityPage
{
    /// <summary>
    /// Within this class, Path means this route and hides System.IO.Path.
    /// </summary>
    public const string Path = "/community";
    /// <summary>
    /// Goes into the page as it stands, in the browser's title and the heading, so a character such
    /// as an ampersand would have to be written as an HTML entity.
    /// </summary>
    public const string Title = "Tarnhollow community";

    public static IEndpointRouteBuilder MapCommunityPage(this IEndpointRouteBuilder app)
    {
        // The charset named here has to agree with the page's own meta tag.
        app.MapGet(Path, () => Results.Content(Html, "text/html; charset=utf-8"));
        return app;
    }

    /// <summary>
    /// With two dollar signs only double braces insert a value, so the single braces of the CSS
    /// stay plain text. Title has to remain a constant, because a constant string can take in only
    /// other constant strings.
    /// </summary>
    const string Html = $$"""
        <!DOCTYPE html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>{{Title}}</title>
        <style>
          body { margin: 0; background: #0e1520; color: #efe6d2; font: 18px/1.5 sans-serif; }
          main { max-width: 40em; margin: 0 auto; padding: 2em 1.2em; }
          h1 { color: #e8b84a; font-size: 2.4em; margin: 0 0 0.2em; }
          h2 { color: #e8b84a; margin-top: 1.6em; }
          section { background: #1c2736; border-radius: 12px; padding: 0.6em 1.2em 1em; margin-top: 1.2em; }
        </style>
        </head>
        <body>
        <main>
        <h1>{{Title}}</h1>
        <p>Welcome, commander. This is the meeting hall of everyone who plays on this server.</p>
        <section>
        <h2>Find an opponent</h2>
        <p>Press QUICK PLAY, STANDARD or DEATHMATCH in the game and wait on the search screen: whoever searches the
        same mode at the same time meets you there. To play a friend, one of you hosts a room with a name and a
        password and the other joins it with the same two.</p>
        </section>
        <section>
        <h2>Sharpen your lines</h2>
        <p>Cleared tiles charge your heroes' skills and send units up their column: look where the cascade will
        fall before you swap. PRACTICE lets you try a new team against the bot before you bring it online.</p>
        </section>
        <section>
        <h2>Play fair</h2>
        <p>Be kind in names and rooms, finish the matches you start, and use "Report bug" in the game when something
        looks wrong: the picture of your screen goes with it.</p>
        </section>
        </main>
        </body>
        </html>
        """;
}
