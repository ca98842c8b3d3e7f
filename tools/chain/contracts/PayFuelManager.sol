// SPDX-License-Identifier: MIT
pragma solidity ^0.8.24;

import "./RoleGate.sol";

/// The gas faucet: funded by plain transfers, it pays a fixed amount to whoever asks while it is active.
contract PayFuelManager is RoleGate {
    bytes32 public constant MANAGER_ROLE = keccak256("MANAGER_ROLE");

    address public immutable MULTISIG_ADDRESS;

    // One word: the amount and the switch are read together on every payment.
    uint248 private payAmount = 0.01 ether;
    bool public isActive = true;
    // One more than the count, so the first payment rewrites a word instead of filling an empty one.
    uint256 private fillUpsPlusOne = 1;

    event Payed(address indexed payee, uint256 indexed amount, uint256 indexed timestamp);
    event AmountUpdated(uint256 indexed originalAmount, uint256 indexed newAmount, address indexed signer);
    event StateToggled(address indexed signer, bool indexed newState);

    constructor() payable {
        MULTISIG_ADDRESS = msg.sender;
        _grant(DEFAULT_ADMIN_ROLE, msg.sender);
        _grant(MANAGER_ROLE, msg.sender);
    }

    receive() external payable {}

    fallback() external payable {}

    function amount() external view returns (uint256) {
        return payAmount;
    }

    function getBalance() external view returns (uint256) {
        return address(this).balance;
    }

    function totalFillUps() external view returns (uint256) {
        return fillUpsPlusOne - 1;
    }

    function pay(address receiver) external {
        require(isActive, "faucet is off");
        uint256 value = payAmount;
        require(address(this).balance >= value, "faucet is empty");
        fillUpsPlusOne += 1;
        (bool sent, ) = payable(receiver).call{value: value}("");
        require(sent, "payment failed");
        emit Payed(receiver, value, block.timestamp);
    }

    function updateAmount(uint256 _newAmount) external onlyRole(MANAGER_ROLE) {
        emit AmountUpdated(payAmount, _newAmount, msg.sender);
        payAmount = uint248(_newAmount);
    }

    function toggleState() external onlyRole(MANAGER_ROLE) {
        isActive = !isActive;
        emit StateToggled(msg.sender, isActive);
    }

    function withdraw() external onlyRole(DEFAULT_ADMIN_ROLE) {
        (bool sent, ) = payable(MULTISIG_ADDRESS).call{value: address(this).balance}("");
        require(sent, "withdraw failed");
    }
}
