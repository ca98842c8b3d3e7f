// SPDX-License-Identifier: MIT
pragma solidity ^0.8.24;

/// Roles by 32-byte name, each with an admin role that may grant and revoke it.
abstract contract RoleGate {
    bytes32 public constant DEFAULT_ADMIN_ROLE = 0x00;

    error AccessControlUnauthorizedAccount(address account, bytes32 neededRole);
    error AccessControlBadConfirmation();

    event RoleAdminChanged(bytes32 indexed role, bytes32 indexed previousAdminRole, bytes32 indexed newAdminRole);
    event RoleGranted(bytes32 indexed role, address indexed account, address indexed sender);
    event RoleRevoked(bytes32 indexed role, address indexed account, address indexed sender);

    mapping(bytes32 => mapping(address => bool)) private members;
    mapping(bytes32 => bytes32) private admins;

    modifier onlyRole(bytes32 role) {
        if (!members[role][msg.sender]) revert AccessControlUnauthorizedAccount(msg.sender, role);
        _;
    }

    function supportsInterface(bytes4 interfaceId) public view virtual returns (bool) {
        // ERC-165 itself and the role interface.
        return interfaceId == 0x01ffc9a7 || interfaceId == 0x7965db0b;
    }

    function hasRole(bytes32 role, address account) public view returns (bool) {
        return members[role][account];
    }

    function getRoleAdmin(bytes32 role) public view returns (bytes32) {
        return admins[role];
    }

    function grantRole(bytes32 role, address account) public onlyRole(getRoleAdmin(role)) {
        _grant(role, account);
    }

    function revokeRole(bytes32 role, address account) public onlyRole(getRoleAdmin(role)) {
        _revoke(role, account);
    }

    function renounceRole(bytes32 role, address callerConfirmation) public {
        if (callerConfirmation != msg.sender) revert AccessControlBadConfirmation();
        _revoke(role, callerConfirmation);
    }

    function _setRoleAdmin(bytes32 role, bytes32 adminRole) internal {
        emit RoleAdminChanged(role, admins[role], adminRole);
        admins[role] = adminRole;
    }

    /// Granting a role held already changes nothing and succeeds.
    function _grant(bytes32 role, address account) internal {
        if (members[role][account]) return;
        members[role][account] = true;
        emit RoleGranted(role, account, msg.sender);
    }

    function _revoke(bytes32 role, address account) internal {
        if (!members[role][account]) return;
        members[role][account] = false;
        emit RoleRevoked(role, account, msg.sender);
    }
}
