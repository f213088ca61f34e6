/*
 * Gives tests the game's embedded text assets, with log echo off.
 */
using Starfall.Engine;

namespace Starfall.Tests.Game;

static class Content
{
    public static ITextAssets Assets() => new Starfall.Game.EmbeddedTextAssets(new DebugLog { Echo = false });
}
