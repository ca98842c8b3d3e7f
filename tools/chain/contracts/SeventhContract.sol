// SPDX-License-Identifier: MIT
pragma solidity ^0.8.24;

import "./RoleGate.sol";

/// The game's contract: the server whitelists wallets; a whitelisted wallet counts its games and kills.
contract SeventhContract is RoleGate {
    bytes32 public constant PLAYER_ROLE = keccak256("PLAYER_ROLE");
    bytes32 public constant SERVER_ROLE = keccak256("SERVER_ROLE");

    // Three 64-bit counters share one storage word, so each call writes one slot.
    struct Player {
        uint64 gamesPlayed;
        uint64 kills;
        uint64 lastKillTime;
    }

    mapping(address => Player) public players;

    event KillRecorded(address indexed player, uint64 kills, uint64 timestamp);
    event StartedGame(address indexed player, uint64 gamesPlayed);
    event PlayerInitialized(address indexed player);

    constructor(address admin) {
        _grant(DEFAULT_ADMIN_ROLE, admin);
        _grant(SERVER_ROLE, admin);
        _setRoleAdmin(PLAYER_ROLE, SERVER_ROLE);
    }

    /// Repeatable: a wallet whitelisted already stays so and the call succeeds.
    function whitelistPlayer(address player) external onlyRole(SERVER_ROLE) {
        _grant(PLAYER_ROLE, player);
    }

    /// A player counts only its own games and kills.
    modifier self(address player) {
        if (player != msg.sender) revert AccessControlUnauthorizedAccount(player, PLAYER_ROLE);
        _;
    }

    function initializePlayer() external onlyRole(PLAYER_ROLE) {
        emit PlayerInitialized(msg.sender);
    }

    function startGame(address player) external onlyRole(PLAYER_ROLE) self(player) {
        Player storage p = players[player];
        p.gamesPlayed += 1;
        emit StartedGame(player, p.gamesPlayed);
    }

    function recordKill(address player) external onlyRole(PLAYER_ROLE) self(player) {
        Player storage p = players[player];
        p.kills += 1;
        p.lastKillTime = uint64(block.timestamp);
        emit KillRecorded(player, p.kills, p.lastKillTime);
    }
}
