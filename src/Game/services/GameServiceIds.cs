/*
 * Names the leaderboard and the achievements in calls to IGameServicesClient. GameServices passes
 * SpacesCompleted when it reports or loads a score, and LocalProfileService takes the same
 * constant as its default leaderboard, so the two agree unless another is given. The local profile
 * saves unlocked achievements by row number, not by these strings.
 */
namespace GravityLanes.Game.services;

/// <summary>
/// The identifiers of the profile service's leaderboard and 21 achievements: opaque strings of 18
/// characters, our own, kept here as constants for <see cref="AchievementTable"/> and the leaderboard.
/// </summary>
public static class GameServiceIds
{
    /// <summary>
    /// Compared exactly, case included: a LocalProfileService built with this default refuses a
    /// score reported under another identifier and answers a load for one with null.
    /// </summary>
    public const string SpacesCompleted = "FKvfAdUhEnyJzCgaN0";

    public const string Novice = "IOTHcvIOm8Wr0Mekxq";
    public const string Intern = "TbJpaYJl6FaJWgaopT";
    public const string Proficient = "iPKs9TOv1ZCpWeCyar";
    public const string Expert = "H04SRL66ADzwqAdH1r";
    public const string Master = "cUgWHijtpY8gTvzt1Q";
    public const string Legend = "bnXbdbl91ylampg5LZ";
    public const string Centurion150 = "Fg1WErJib14X7iSzqH";
    public const string Centurion200 = "hgOi3niOKug9N71Fdk";
    public const string Centurion250 = "U6z10VGBw6rzpgFMRe";
    public const string Centurion300 = "KjXhvq8BtOtPfhSu25";
    public const string Centurion350 = "8xUZYvesCc6IhH8LEj";
    public const string Centurion400 = "fTMmsMMkmkKxw64rf8";
    public const string Centurion450 = "pGmYA4yFmqLFbjJsWT";
    public const string Centurion500 = "0lFqlEcWBZs1tL8qoq";
    public const string Centurion550 = "ppvfgK3mfu9UlDVt34";
    public const string Centurion600 = "ipw40jtZs8ZsL3nP1B";
    public const string Centurion650 = "0I9BUeVZ63omeuZ1FT";
    public const string Centurion700 = "oKYD3JUFQuBayleNZK";
    public const string Centurion750 = "HWDEayE15csaDPXaVt";
    public const string Centurion800 = "frNMZGkbtwqX7CLJfc";
    public const string Centurion850 = "1oWpKTz4lbih2OtTbW";
}
