/*
 * Holds compile-time strings only, with no state and no calls. Each value equals, character for
 * character, the one GameServiceIds holds for the same leaderboard or achievement, so an
 * identifier changed in one class has to change in the other, or the two would name different
 * entries. Because these are constants, the compiler copies their values into the code that uses
 * them, and another assembly picks up a change only when it is rebuilt.
 */
namespace GravityLanes.Game.services;

/// <summary>
/// The identifiers of the profile service's leaderboard and 21 achievements: opaque strings of 18
/// characters, our own, kept here as constants for <see cref="PlayGames"/>.
/// </summary>
public static class GPGSIds
{
    public const string leaderboard_spaces_completed = "FKvfAdUhEnyJzCgaN0";

    public const string achievement_novice = "IOTHcvIOm8Wr0Mekxq";
    public const string achievement_intern = "TbJpaYJl6FaJWgaopT";
    public const string achievement_proficient = "iPKs9TOv1ZCpWeCyar";
    public const string achievement_expert = "H04SRL66ADzwqAdH1r";
    public const string achievement_master = "cUgWHijtpY8gTvzt1Q";
    public const string achievement_legend = "bnXbdbl91ylampg5LZ";
    /// <summary>
    /// Fifteen constants start here, their names rising by 50 from 150 to 850; with the six above
    /// they make up the 21.
    /// </summary>
    public const string achievement_centurion__150 = "Fg1WErJib14X7iSzqH";
    public const string achievement_centurion__200 = "hgOi3niOKug9N71Fdk";
    public const string achievement_centurion__250 = "U6z10VGBw6rzpgFMRe";
    public const string achievement_centurion__300 = "KjXhvq8BtOtPfhSu25";
    public const string achievement_centurion__350 = "8xUZYvesCc6IhH8LEj";
    public const string achievement_centurion__400 = "fTMmsMMkmkKxw64rf8";
    public const string achievement_centurion__450 = "pGmYA4yFmqLFbjJsWT";
    public const string achievement_centurion__500 = "0lFqlEcWBZs1tL8qoq";
    public const string achievement_centurion__550 = "ppvfgK3mfu9UlDVt34";
    public const string achievement_centurion__600 = "ipw40jtZs8ZsL3nP1B";
    public const string achievement_centurion__650 = "0I9BUeVZ63omeuZ1FT";
    public const string achievement_centurion__700 = "oKYD3JUFQuBayleNZK";
    public const string achievement_centurion__750 = "HWDEayE15csaDPXaVt";
    public const string achievement_centurion__800 = "frNMZGkbtwqX7CLJfc";
    public const string achievement_centurion__850 = "1oWpKTz4lbih2OtTbW";
}
